namespace Halka.Platform;

/// <summary>
/// Behaviour attached to a scene object. Steps once per frame while its object is shown; a component added
/// during a frame first steps in the next one. <see cref="Remove"/> stops it at once and detaches it at the end of the frame.
/// </summary>
public abstract class Component
{
    public SceneObject gameObject { get; private set; } = null!;
    public bool isRemoved { get; private set; }

    /// <summary>On an object's list of components: from being added until the end of the frame it was removed in.</summary>
    public bool isAttached { get; private set; }

    internal long addedOnFrame;

    internal void Attach(SceneObject owner)
    {
        if (isAttached)
        {
            throw new InvalidOperationException($"{GetType().Name} is added to {owner.name} while still on {gameObject.name}");
        }
        gameObject = owner;
        addedOnFrame = owner.scene.frameCount;
        isRemoved = false;
        isAttached = true;
    }

    internal void Detach() => isAttached = false;

    /// <summary>Steps again as one added now would: from the next frame on. For a component restarted in place.</summary>
    public void StepFromNextFrame()
    {
        if (isAttached)
        {
            addedOnFrame = gameObject.scene.frameCount;
        }
    }

    public virtual void Update(float deltaTime)
    {
    }

    public void Remove()
    {
        if (isRemoved)
        {
            return;
        }
        isRemoved = true;
        gameObject.scene.ScheduleRemoval(this);
    }
}
