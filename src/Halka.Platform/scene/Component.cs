namespace Halka.Platform;

/// <summary>
/// Behaviour attached to a scene object. Steps once per frame while its object is shown; a component added
/// during a frame first steps in the next one. <see cref="Remove"/> stops it at once and detaches it at the end of the frame.
/// </summary>
public abstract class Component
{
    public SceneObject gameObject { get; private set; } = null!;
    public bool isRemoved { get; private set; }
    internal long addedOnFrame;

    internal void Attach(SceneObject owner)
    {
        gameObject = owner;
        addedOnFrame = owner.scene.frameCount;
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
