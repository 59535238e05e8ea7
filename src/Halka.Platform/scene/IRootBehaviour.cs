namespace Halka.Platform;

/// <summary>The behaviour the scene itself carries: started once, then given a frame step after the components' steps, and told when the app is paused or resumed.</summary>
public interface IRootBehaviour
{
    void StartUp(SceneObject root);

    /// <summary>
    /// Run by a host once after <see cref="StartUp"/>, before the first frame, off the frame thread while the host
    /// makes its window: loads what the first screens will need from disk without touching the scene.
    /// </summary>
    void Preload()
    {
    }

    void FrameStep(float deltaTime);

    /// <summary>The app went to the background (<paramref name="paused"/> true) or came back to the foreground.</summary>
    void Paused(bool paused);
}
