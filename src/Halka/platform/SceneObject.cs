using System.Numerics;

namespace Halka.Platform;

/// <summary>
/// A node of the scene tree. Positions are world pixels of the rectangle's centre (origin bottom-left, y up);
/// the transform is kept relative to the parent so that children follow their parent's moves, scale and turns.
/// Lives until <see cref="Destroy"/>; destroyed objects leave the tree at the end of the frame.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private Vector3 localPosition;
    private Vector2 localScale = Vector2.One;
    private float localRotation;

    public SceneObject(string name, Scene scene)
    {
        this.name = name;
        this.scene = scene;
    }

    public string name { get; set; }
    public Scene scene { get; }
    public SceneObject parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;
    public bool activeSelf { get; private set; } = true;
    public bool isDestroyed { get; private set; }

    /// <summary>Width and height of the rectangle in pixels, before any scale.</summary>
    public Vector2 size { get; set; }

    public bool activeInHierarchy => activeSelf && !isDestroyed && (parent == null || parent.activeInHierarchy);

    public void SetActive(bool active) => activeSelf = active;

    public Vector2 localScaleXY
    {
        get => localScale;
        set => localScale = value;
    }

    public float localRotationDegrees
    {
        get => localRotation;
        set => localRotation = value;
    }

    public Vector2 worldScale => parent == null ? localScale : parent.worldScale * localScale;

    public float worldRotationDegrees => parent == null ? localRotation : parent.worldRotationDegrees + localRotation;

    public Vector3 position
    {
        get
        {
            if (parent == null)
            {
                return localPosition;
            }
            Vector3 origin = parent.position;
            Vector2 offset = Rotate(new Vector2(localPosition.X, localPosition.Y) * parent.worldScale, parent.worldRotationDegrees);
            return new Vector3(origin.X + offset.X, origin.Y + offset.Y, localPosition.Z);
        }
        set
        {
            if (parent == null)
            {
                localPosition = value;
                return;
            }
            Vector3 origin = parent.position;
            Vector2 offset = Rotate(new Vector2(value.X - origin.X, value.Y - origin.Y), -parent.worldRotationDegrees);
            Vector2 scale = parent.worldScale;
            // A parent scaled to nothing (a pop-in's first frame) cannot be inverted; keep the offset as it is.
            float sx = scale.X == 0 ? 1 : scale.X;
            float sy = scale.Y == 0 ? 1 : scale.Y;
            localPosition = new Vector3(offset.X / sx, offset.Y / sy, value.Z);
        }
    }

    public void AddChild(SceneObject child)
    {
        Vector3 keep = child.position;
        child.parent?.children.Remove(child);
        child.parent = this;
        children.Add(child);
        child.position = keep;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        components.Add(component);
        return component;
    }

    public T GetComponent<T>() where T : class
    {
        foreach (Component c in components)
        {
            if (!c.isRemoved && c is T found)
            {
                return found;
            }
        }
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (Component c in components.ToArray())
        {
            if (!c.isRemoved && c is T found)
            {
                yield return found;
            }
        }
    }

    /// <summary>Marks the object and its subtree for removal; it stops stepping, drawing and catching touches at once.</summary>
    public void Destroy()
    {
        if (isDestroyed)
        {
            return;
        }
        isDestroyed = true;
        scene.ScheduleRemoval(this);
    }

    internal void DetachComponent(Component component) => components.Remove(component);

    internal void DetachFromParent()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    /// <summary>True when the world point lies inside this object's (scaled, turned) rectangle.</summary>
    public bool Contains(Vector2 point)
    {
        Vector3 centre = position;
        Vector2 local = Rotate(point - new Vector2(centre.X, centre.Y), -worldRotationDegrees);
        Vector2 half = size * Vector2.Abs(worldScale) * 0.5f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y;
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0)
        {
            return v;
        }
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r);
        float s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    public override string ToString() => name;
}
