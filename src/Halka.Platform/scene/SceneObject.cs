using System.Numerics;

namespace Halka.Platform;

/// <summary>
/// A node of the scene tree. Positions are world pixels of the rectangle's centre (origin bottom-left, y up);
/// the transform is kept relative to the parent so that children follow their parent's moves, scale and turns.
/// Lives until <see cref="Destroy"/>; destroyed objects leave the tree at the end of the frame.
/// World values are cached and recomputed only after some transform or parent in the scene changed, so reading them
/// costs the same at any depth.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> childList = new();
    private readonly List<Component> componentList = new();
    private Vector3 localPosition;
    private Vector2 localScale = Vector2.One;
    private float localRotation;
    private long worldVersion = -1;
    private Vector2 worldOrigin;
    private Vector2 worldScaleValue;
    private float worldRotation;
    private float worldCos = 1;
    private float worldSin;

    public SceneObject(string name, Scene scene)
    {
        this.name = name;
        this.scene = scene;
    }

    public string name { get; set; }
    public Scene scene { get; }
    public SceneObject? parent { get; private set; }
    public IReadOnlyList<SceneObject> children => childList;
    public IReadOnlyList<Component> components => componentList;
    public bool activeSelf { get; private set; } = true;
    public bool isDestroyed { get; private set; }
    internal bool componentRemovalPending;

    /// <summary>Width and height of the rectangle in pixels, before any scale.</summary>
    public Vector2 size { get; set; }

    public bool activeInHierarchy => activeSelf && !isDestroyed && (parent == null || parent.activeInHierarchy);

    public void SetActive(bool active) => activeSelf = active;

    public Vector2 localScaleXY
    {
        get => localScale;
        set
        {
            localScale = value;
            scene.TransformChanged();
        }
    }

    public float localRotationDegrees
    {
        get => localRotation;
        set
        {
            localRotation = value;
            scene.TransformChanged();
        }
    }

    public Vector2 worldScale
    {
        get
        {
            UpdateWorld();
            return worldScaleValue;
        }
    }

    public float worldRotationDegrees
    {
        get
        {
            UpdateWorld();
            return worldRotation;
        }
    }

    public Vector3 position
    {
        get
        {
            UpdateWorld();
            return new Vector3(worldOrigin.X, worldOrigin.Y, localPosition.Z);
        }
        set
        {
            if (parent == null)
            {
                localPosition = value;
                scene.TransformChanged();
                return;
            }
            parent.UpdateWorld();
            Vector2 d = new Vector2(value.X, value.Y) - parent.worldOrigin;
            // The inverse turn of the parent: its cosine with the sine's sign flipped.
            Vector2 offset = new(d.X * parent.worldCos + d.Y * parent.worldSin, -d.X * parent.worldSin + d.Y * parent.worldCos);
            Vector2 scale = parent.worldScaleValue;
            // A parent scaled to nothing (a pop-in's first frame) cannot be inverted; keep the offset as it is.
            float sx = scale.X == 0 ? 1 : scale.X;
            float sy = scale.Y == 0 ? 1 : scale.Y;
            localPosition = new Vector3(offset.X / sx, offset.Y / sy, value.Z);
            scene.TransformChanged();
        }
    }

    public void AddChild(SceneObject child)
    {
        Vector3 keep = child.position;
        child.parent?.childList.Remove(child);
        child.parent = this;
        childList.Add(child);
        scene.TransformChanged();
        child.position = keep;
    }

    /// <summary>Brings the cached world values up to date with the scene's transforms, the parent's first.</summary>
    private void UpdateWorld()
    {
        long version = scene.transformVersion;
        if (worldVersion == version)
        {
            return;
        }
        if (parent == null)
        {
            worldOrigin = new Vector2(localPosition.X, localPosition.Y);
            worldScaleValue = localScale;
            worldRotation = localRotation;
        }
        else
        {
            parent.UpdateWorld();
            Vector2 scaled = new Vector2(localPosition.X, localPosition.Y) * parent.worldScaleValue;
            worldOrigin = parent.worldOrigin + (parent.worldRotation == 0
                ? scaled
                : new Vector2(scaled.X * parent.worldCos - scaled.Y * parent.worldSin, scaled.X * parent.worldSin + scaled.Y * parent.worldCos));
            worldScaleValue = parent.worldScaleValue * localScale;
            worldRotation = parent.worldRotation + localRotation;
        }
        if (worldRotation == 0)
        {
            worldCos = 1;
            worldSin = 0;
        }
        else
        {
            float r = worldRotation * MathF.PI / 180f;
            worldCos = MathF.Cos(r);
            worldSin = MathF.Sin(r);
        }
        worldVersion = version;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        componentList.Add(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in componentList)
        {
            if (!c.isRemoved && c is T found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The component that the object was built with; its absence is a fault of the code that built it.</summary>
    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"{name} has no {typeof(T).Name}");

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (Component c in componentList.ToArray())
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

    /// <summary>Drops the componentList removed during the frame in one pass.</summary>
    internal void DetachRemovedComponents()
    {
        int kept = 0;
        for (int i = 0; i < componentList.Count; i++)
        {
            Component c = componentList[i];
            if (c.isRemoved)
            {
                c.Detach();
            }
            else
            {
                componentList[kept++] = c;
            }
        }
        componentList.RemoveRange(kept, componentList.Count - kept);
    }

    /// <summary>Drops the childList destroyed during the frame in one pass, however many there are.</summary>
    internal void DetachDestroyedChildren()
    {
        int kept = 0;
        for (int i = 0; i < childList.Count; i++)
        {
            SceneObject child = childList[i];
            if (child.isDestroyed)
            {
                child.parent = null;
            }
            else
            {
                childList[kept++] = child;
            }
        }
        childList.RemoveRange(kept, childList.Count - kept);
        scene.TransformChanged();
    }

    /// <summary>True when the world point lies inside this object's (scaled, turned) rectangle.</summary>
    public bool Contains(Vector2 point)
    {
        UpdateWorld();
        Vector2 d = point - worldOrigin;
        Vector2 local = worldRotation == 0 ? d : new Vector2(d.X * worldCos + d.Y * worldSin, -d.X * worldSin + d.Y * worldCos);
        Vector2 half = size * Vector2.Abs(worldScaleValue) * 0.5f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y;
    }

    public override string ToString() => name;
}
