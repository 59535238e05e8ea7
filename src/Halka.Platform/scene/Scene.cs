using System.Numerics;

namespace Halka.Platform;

/// <summary>
/// The running scene: one full-screen root layer of a fixed logical size, the frame loop and touch dispatch.
/// A frame runs input, queued continuations, the components' steps, the root's frame step, then end-of-frame removals;
/// the host draws afterwards.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> componentRemovals = new();
    private readonly List<List<SceneObject>> childBuffers = new();
    private List<InputEvent> input = new();
    private List<InputEvent> dispatching = new();
    private readonly object inputLock = new();
    private readonly List<SceneObject> objectRemovals = new();
    private readonly Dictionary<int, IPointerHandler?> pressed = new();
    private IRootBehaviour? rootBehaviour;

    public Scene(int width, int height)
    {
        this.width = width;
        this.height = height;
        root = new SceneObject("Canvas", this)
        {
            size = new Vector2(width, height),
            position = new Vector3(width * 0.5f, height * 0.5f, 0),
        };
        focus = new FocusNavigator(this);
    }

    public int width { get; }
    public int height { get; }
    public SceneObject root { get; }
    public MainThread mainThread { get; } = new();
    public long frameCount { get; private set; }

    /// <summary>Grows whenever a transform or a parent anywhere in the tree changes; cached world values older than it are stale.</summary>
    internal long transformVersion { get; private set; }
    public double time { get; private set; }

    /// <summary>The primary pointer's last known position in world pixels.</summary>
    public Vector2 pointerPosition { get; private set; }

    public bool pointerIsDown { get; private set; }

    /// <summary>
    /// Characters typed, named keys and the game pad's buttons of the current frame that the focus did not take, for
    /// whatever listens to the keyboard; the pad's B comes as Escape.
    /// </summary>
    public event Action<InputEvent>? KeyboardInput;

    /// <summary>Every press, move and release of the primary pointer, after the pressed handler has had it: for gestures across widgets.</summary>
    public event Action<InputEvent>? PointerInput;

    /// <summary>The keyboard's and the game pad's focus over the shown buttons.</summary>
    public FocusNavigator focus { get; }

    /// <summary>The text field that takes typing; a press anywhere else takes the focus away.</summary>
    public ITextInputTarget? textFocus { get; set; }

    public void Start(IRootBehaviour behaviour)
    {
        rootBehaviour = behaviour;
        behaviour.StartUp(root);
        FinishFrame();
    }

    public void Enqueue(InputEvent e)
    {
        lock (inputLock)
        {
            input.Add(e);
        }
    }

    public void Step(float deltaTime)
    {
        frameCount++;
        time += deltaTime;
        DispatchInput();
        mainThread.RunPending();
        StepComponents(root, deltaTime, 0);
        rootBehaviour?.FrameStep(deltaTime);
        FinishFrame();
    }

    internal void TransformChanged() => transformVersion++;

    internal void ScheduleRemoval(Component component)
    {
        SceneObject owner = component.gameObject;
        if (!owner.componentRemovalPending)
        {
            owner.componentRemovalPending = true;
            componentRemovals.Add(owner);
        }
    }

    internal void ScheduleRemoval(SceneObject obj) => objectRemovals.Add(obj);

    /// <summary>The topmost shown image or label under the point that catches touches, or null.</summary>
    public SceneObject? HitTest(Vector2 point)
    {
        SceneObject? found = null;
        HitTest(root, point, ref found);
        return found;
    }

    /// <summary>
    /// Presses and releases <paramref name="widget"/> as a tap at its centre would, but only if such a tap would reach it:
    /// a blocker, a box or a hidden subtree above it swallows the press just as it swallows a finger. True when it was pressed.
    /// </summary>
    public bool PressWidget(SceneObject widget)
    {
        Vector3 centre = widget.position;
        var at = new Vector2(centre.X, centre.Y);
        IPointerHandler? target = HandlerFor(widget);
        if (target == null || !widget.activeInHierarchy || HitTest(at) is not { } hit || !ReferenceEquals(HandlerFor(hit), target))
        {
            return false;
        }
        target.OnPointerDown(at);
        target.OnPointerUp(at);
        return true;
    }

    /// <summary>The nearest pointer handler from the object up its parent chain, itself included.</summary>
    public static IPointerHandler? HandlerFor(SceneObject obj)
    {
        for (SceneObject? o = obj; o != null; o = o.parent)
        {
            IPointerHandler? handler = o.GetComponent<IPointerHandler>();
            if (handler != null)
            {
                return handler;
            }
        }
        return null;
    }

    /// <summary>
    /// Visits every shown object in drawing order (parents before children, earlier siblings before later ones) with the
    /// opacity it is drawn at; a subtree faded out to nothing is skipped whole.
    /// </summary>
    public void VisitInDrawingOrder<T>(ref T visitor) where T : ISceneVisitor => Visit(root, 1, ref visitor);

    private static void Visit<T>(SceneObject obj, float parentAlpha, ref T visitor) where T : ISceneVisitor
    {
        if (!obj.activeSelf || obj.isDestroyed)
        {
            return;
        }
        float alpha = parentAlpha;
        IReadOnlyList<Component> components = obj.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is AlphaGroup { isRemoved: false } group)
            {
                alpha *= group.alpha;
            }
        }
        if (alpha <= 0)
        {
            return;
        }
        visitor.Visit(obj, alpha);
        IReadOnlyList<SceneObject> children = obj.children;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i], alpha, ref visitor);
        }
    }

    /// <summary>The opacity an object is drawn with: the product of the alpha groups on it and above it.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        float alpha = 1;
        for (SceneObject? o = obj; o != null; o = o.parent)
        {
            AlphaGroup? group = o.GetComponent<AlphaGroup>();
            if (group != null)
            {
                alpha *= group.alpha;
            }
        }
        return alpha;
    }

    /// <summary>Searches from the top down: later siblings and children before their parent, so the first catch is the topmost.</summary>
    private static bool HitTest(SceneObject obj, Vector2 point, ref SceneObject? found)
    {
        if (!obj.activeSelf || obj.isDestroyed)
        {
            return false;
        }
        TouchLayer? layer = obj.GetComponent<TouchLayer>();
        if (layer != null && !layer.touchable)
        {
            return false;
        }
        IReadOnlyList<SceneObject> children = obj.children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (HitTest(children[i], point, ref found))
            {
                return true;
            }
        }
        if (CatchesTouches(obj) && obj.Contains(point))
        {
            found = obj;
            return true;
        }
        return false;
    }

    private static bool CatchesTouches(SceneObject obj)
    {
        ImageComponent? image = obj.GetComponent<ImageComponent>();
        if (image != null && image.visible && image.catchesTouches)
        {
            return true;
        }
        LabelComponent? label = obj.GetComponent<LabelComponent>();
        return label != null && label.catchesTouches;
    }

    private void DispatchInput()
    {
        lock (inputLock)
        {
            (input, dispatching) = (dispatching, input);
        }
        foreach (InputEvent e in dispatching)
        {
            switch (e.kind)
            {
                case InputKind.PointerDown:
                    focus.PointerUsed();
                    pointerPosition = e.position;
                    pointerIsDown = true;
                    IPointerHandler? handler = HitTest(e.position) is { } hit ? HandlerFor(hit) : null;
                    if (!ReferenceEquals(handler, textFocus))
                    {
                        textFocus = null;
                    }
                    pressed[0] = handler;
                    handler?.OnPointerDown(e.position);
                    PointerInput?.Invoke(e);
                    break;
                case InputKind.PointerMove:
                    pointerPosition = e.position;
                    PointerInput?.Invoke(e);
                    break;
                case InputKind.PointerUp:
                    pointerPosition = e.position;
                    pointerIsDown = false;
                    if (pressed.Remove(0, out IPointerHandler? owner))
                    {
                        owner?.OnPointerUp(e.position);
                    }
                    PointerInput?.Invoke(e);
                    break;
                case InputKind.Paused:
                case InputKind.Resumed:
                    rootBehaviour?.Paused(e.kind == InputKind.Paused);
                    break;
                case InputKind.Text:
                    textFocus?.OnText(e.character);
                    KeyboardInput?.Invoke(e);
                    break;
                default:
                    if (focus.Take(e))
                    {
                        break;
                    }
                    // The pad's B is the way back, as Escape is.
                    InputEvent k = e is { kind: InputKind.PadButton, key: PadButtons.b } ? e with { kind = InputKind.Key, key = "Escape" } : e;
                    if (k is { kind: InputKind.Key, key: { } key })
                    {
                        textFocus?.OnKey(key);
                    }
                    KeyboardInput?.Invoke(k);
                    break;
            }
        }
        dispatching.Clear();
        focus.Refresh();
    }

    private void StepComponents(SceneObject obj, float deltaTime, int depth)
    {
        if (!obj.activeSelf || obj.isDestroyed)
        {
            return;
        }
        // Components are only ever appended during a frame and detached at its end, so the first n stay in place.
        IReadOnlyList<Component> components = obj.components;
        for (int i = 0, n = components.Count; i < n; i++)
        {
            Component c = components[i];
            if (!c.isRemoved && c.addedOnFrame < frameCount)
            {
                c.Update(deltaTime);
            }
        }
        // The children as they stand now: a child added by a component below steps from the next frame.
        List<SceneObject> snapshot = ChildBuffer(depth);
        snapshot.AddRange(obj.children);
        for (int i = 0; i < snapshot.Count; i++)
        {
            StepComponents(snapshot[i], deltaTime, depth + 1);
        }
        snapshot.Clear();
    }

    /// <summary>One reusable list per depth of the tree, so that stepping allocates nothing once the deepest depth was seen.</summary>
    private List<SceneObject> ChildBuffer(int depth)
    {
        while (childBuffers.Count <= depth)
        {
            childBuffers.Add(new List<SceneObject>());
        }
        return childBuffers[depth];
    }

    private void FinishFrame()
    {
        foreach (SceneObject owner in componentRemovals)
        {
            owner.componentRemovalPending = false;
            owner.DetachRemovedComponents();
        }
        componentRemovals.Clear();
        // Each parent is compacted once: after its pass its destroyed children have no parent left to visit.
        foreach (SceneObject o in objectRemovals)
        {
            o.parent?.DetachDestroyedChildren();
        }
        objectRemovals.Clear();
    }
}
