using System.Numerics;

namespace Halka.Platform;

/// <summary>
/// The keyboard's and the game pad's focus: one button of the screen at a time, shown with a ring while keys are in
/// use. Its stops are found afresh, never registered: every shown object with a touch handler of its own that a tap at
/// its centre would reach, inside the topmost <see cref="FocusScope"/> when one is shown and not covered whole. A plate
/// that takes touches around smaller buttons is not a stop of its own, nor is a blocker over the whole screen. Tab
/// and Shift+Tab walk the stops top to bottom and left to right, the arrows (or a pad's directions) go to the nearest
/// stop that way, and Enter, Space or the pad's A press the focused one as a tap would. A touch hides the ring; the
/// next key brings it back where it was.
/// </summary>
public sealed class FocusNavigator
{
    /// <summary>The share of a row's height by which two stops' centres may differ and still stand in one row.</summary>
    private const float ROW_SLACK = 0.5f;

    /// <summary>How much larger than a stop inside it a touch-taking plate must be to count as a plate.</summary>
    private const float PLATE_AREA = 2;

    /// <summary>The share of the screen's width and height past which a touch-taker is a blocker.</summary>
    private const float WHOLE_SCREEN = 0.95f;

    private static readonly IComparer<SceneObject> topFirst = Comparer<SceneObject>.Create((a, b) => b.position.Y.CompareTo(a.position.Y));
    private static readonly IComparer<SceneObject> leftFirst = Comparer<SceneObject>.Create((a, b) => a.position.X.CompareTo(b.position.X));

    private readonly Scene scene;
    private readonly List<SceneObject> found = new();
    private readonly List<SceneObject> ordered = new();

    internal FocusNavigator(Scene scene)
    {
        this.scene = scene;
    }

    /// <summary>The focused button; null while the screen has none (a transition under way) or before the first key.</summary>
    public SceneObject? current { get; private set; }

    /// <summary>
    /// Says whether a screen takes typed text right now besides a <see cref="Scene.textFocus"/> (an on-screen keyboard
    /// that the physical one types on): Space then types a space and presses nothing.
    /// </summary>
    public Func<bool>? typing;

    /// <summary>A key showed the ring or moved it, on the button given: a panel that closes by itself can hold on while it is looked over.</summary>
    public event Action<SceneObject>? Moved;

    /// <summary>True while the ring is to be drawn: since the last navigation key, until a touch.</summary>
    public bool shown { get; private set; }

    /// <summary>The stops of the screen as it stands, in the order Tab visits them.</summary>
    public IReadOnlyList<SceneObject> Stops()
    {
        Collect();
        return ordered;
    }

    /// <summary>Moves the focus to <paramref name="widget"/> and shows the ring, when the widget is a stop now.</summary>
    public bool Focus(SceneObject widget)
    {
        Collect();
        if (!ordered.Contains(widget))
        {
            return false;
        }
        current = widget;
        shown = true;
        return true;
    }

    /// <summary>The key or pad button is the focus's own: true when it was used here and goes no further.</summary>
    internal bool Take(InputEvent e)
    {
        bool pad = e.kind == InputKind.PadButton;
        switch (e.key)
        {
            case "Tab" or "BackTab" when !pad:
                if (Reveal(fromEnd: e.key == "BackTab"))
                {
                    Step(e.key == "BackTab" ? -1 : 1);
                }
                Announce();
                return true;
            case "Up" or "Down" or "Left" or "Right":
                if (Reveal())
                {
                    Move(Direction(e.key));
                }
                Announce();
                return true;
            // A text field that takes typing has Enter for itself, and Space types a space wherever typing is taken.
            case "Enter" when !pad && shown && current != null && scene.textFocus == null:
            case "Space" when !pad && shown && current != null && scene.textFocus == null && typing?.Invoke() != true:
                // A button covered since the last frame (a box opened by a key before this one) leaves the key to the screens.
                return scene.PressWidget(current);
            case PadButtons.a when pad:
                if (Reveal())
                {
                    scene.PressWidget(current!);
                }
                return true;
            default:
                return false;
        }
    }

    private void Announce()
    {
        if (current != null)
        {
            Moved?.Invoke(current);
        }
    }

    /// <summary>A touch: the ring goes until the next key, the focus stays where it was.</summary>
    internal void PointerUsed() => shown = false;

    /// <summary>
    /// Once a frame after the input, while the ring shows: a focused button that went away (its screen closed, a box
    /// opened over it) hands the focus to the first stop of what is shown now.
    /// </summary>
    internal void Refresh()
    {
        if (!shown)
        {
            return;
        }
        if (current != null && IsStop(current, null))
        {
            SceneObject? scope = TopScope();
            if (scope == null || IsWithin(current, scope))
            {
                return;
            }
            // Outside the panel that holds the focus, the button keeps it only while a box above hides that panel's own.
            Collect();
            if (ordered.Contains(current))
            {
                return;
            }
        }
        Collect();
        current = ordered.Count > 0 ? ordered[0] : null;
    }

    /// <summary>
    /// Shows the ring when hidden, on the focused button if it is still a stop, else on the first stop (the last, for
    /// Shift+Tab). True when the ring was showing already on a stop, so that the key may act.
    /// </summary>
    private bool Reveal(bool fromEnd = false)
    {
        bool wasShown = shown;
        shown = true;
        SceneObject? before = current;
        Refresh();
        if (fromEnd && !ReferenceEquals(before, current) && ordered.Count > 0)
        {
            current = ordered[^1];
        }
        return wasShown && current != null && ReferenceEquals(before, current);
    }

    private void Step(int by)
    {
        Collect();
        if (ordered.Count == 0)
        {
            current = null;
            return;
        }
        int at = current == null ? -1 : ordered.IndexOf(current);
        int next = at < 0 ? (by > 0 ? 0 : ordered.Count - 1) : ((at + by) % ordered.Count + ordered.Count) % ordered.Count;
        current = ordered[next];
    }

    /// <summary>
    /// The nearest stop whose centre lies that way (within about 63° of it): distance along the direction, with a
    /// sideways step counted double, so that a button straight ahead wins over a closer one off to the side. None that
    /// way, the focus stays.
    /// </summary>
    private void Move(Vector2 direction)
    {
        Collect();
        if (current == null)
        {
            return;
        }
        Vector2 from = Centre(current);
        SceneObject? best = null;
        float bestScore = float.MaxValue;
        foreach (SceneObject stop in ordered)
        {
            Vector2 d = Centre(stop) - from;
            float along = Vector2.Dot(d, direction);
            if (ReferenceEquals(stop, current) || along <= 1)
            {
                continue;
            }
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (across > 2 * along)
            {
                continue;
            }
            float score = along + 2 * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = stop;
            }
        }
        if (best != null)
        {
            current = best;
        }
    }

    /// <summary>World directions: y grows upwards.</summary>
    private static Vector2 Direction(string key) => key switch
    {
        "Up" => new Vector2(0, 1),
        "Down" => new Vector2(0, -1),
        "Left" => new Vector2(-1, 0),
        _ => new Vector2(1, 0),
    };

    /// <summary>Fills <see cref="ordered"/> with the stops of the screen, top to bottom and each row left to right.</summary>
    private void Collect()
    {
        found.Clear();
        ordered.Clear();
        SceneObject? scope = TopScope();
        Gather(scope ?? scene.root, scope);
        // A scope whose buttons are all covered (the statistics opened over the settings panel) holds nothing: what
        // covers it takes the focus.
        if (found.Count == 0 && scope != null)
        {
            Gather(scene.root, null);
        }
        foreach (SceneObject candidate in found)
        {
            if (!IsPlate(candidate))
            {
                ordered.Add(candidate);
            }
        }
        ordered.Sort(topFirst);
        int start = 0;
        while (start < ordered.Count)
        {
            SceneObject first = ordered[start];
            int end = start + 1;
            while (end < ordered.Count && InOneRow(first, ordered[end]))
            {
                end++;
            }
            ordered.Sort(start, end - start, leftFirst);
            start = end;
        }
    }

    private static bool InOneRow(SceneObject a, SceneObject b)
    {
        float height = MathF.Min(Extent(a).Y, Extent(b).Y);
        return MathF.Abs(a.position.Y - b.position.Y) <= height * ROW_SLACK;
    }

    /// <summary>A stop with a smaller stop's centre inside it is the plate that button stands on.</summary>
    private bool IsPlate(SceneObject candidate)
    {
        Vector2 extent = Extent(candidate);
        float area = extent.X * extent.Y;
        foreach (SceneObject other in found)
        {
            if (!ReferenceEquals(other, candidate) && candidate.Contains(Centre(other)))
            {
                Vector2 e = Extent(other);
                if (area > PLATE_AREA * e.X * e.Y)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private void Gather(SceneObject obj, SceneObject? scope)
    {
        if (!obj.activeSelf || obj.isDestroyed)
        {
            return;
        }
        if (HasOwnHandler(obj) && IsStop(obj, scope))
        {
            found.Add(obj);
        }
        IReadOnlyList<SceneObject> children = obj.children;
        for (int i = 0; i < children.Count; i++)
        {
            Gather(children[i], scope);
        }
    }

    /// <summary>The shown <see cref="FocusScope"/> drawn last, or null when none is shown.</summary>
    private SceneObject? TopScope()
    {
        SceneObject? top = null;
        FindScope(scene.root, ref top);
        return top;
    }

    private static void FindScope(SceneObject obj, ref SceneObject? top)
    {
        if (!obj.activeSelf || obj.isDestroyed)
        {
            return;
        }
        if (obj.GetComponent<FocusScope>() is { isRemoved: false })
        {
            top = obj;
        }
        IReadOnlyList<SceneObject> children = obj.children;
        for (int i = 0; i < children.Count; i++)
        {
            FindScope(children[i], ref top);
        }
    }

    private bool IsStop(SceneObject obj, SceneObject? scope)
    {
        if (!obj.activeInHierarchy || !HasOwnHandler(obj) || (scope != null && !IsWithin(obj, scope)) || Scene.EffectiveAlpha(obj) <= 0.02f)
        {
            return false;
        }
        // A button scaled to nothing (waiting for its pop-in) is not there for the eye, though its centre point still hits.
        Vector2 extent = Extent(obj);
        if (extent.X <= 0 || extent.Y <= 0)
        {
            return false;
        }
        // One that covers the whole screen is a blocker swallowing touches (a celebration's lock), not a button.
        if (extent.X >= scene.width * WHOLE_SCREEN && extent.Y >= scene.height * WHOLE_SCREEN)
        {
            return false;
        }
        Vector2 at = Centre(obj);
        if (at.X < 0 || at.Y < 0 || at.X > scene.width || at.Y > scene.height)
        {
            return false;
        }
        return scene.HitTest(at) is { } hit && ReferenceEquals(Scene.HandlerFor(hit), obj.GetComponent<IPointerHandler>());
    }

    private static bool HasOwnHandler(SceneObject obj) => obj.GetComponent<IPointerHandler>() != null && obj.GetComponent<FocusSkip>() == null;

    private static bool IsWithin(SceneObject obj, SceneObject scope)
    {
        for (SceneObject? o = obj; o != null; o = o.parent)
        {
            if (ReferenceEquals(o, scope))
            {
                return true;
            }
        }
        return false;
    }

    private static Vector2 Centre(SceneObject obj) => new(obj.position.X, obj.position.Y);

    /// <summary>The object's width and height on screen, its scale applied.</summary>
    public static Vector2 Extent(SceneObject obj) => obj.size * Vector2.Abs(obj.worldScale);
}
