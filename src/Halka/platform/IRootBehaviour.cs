namespace Halka.Platform;

/// <summary>The behaviour the scene itself carries: started once, then given a frame step after the components' steps, and told when the app is paused or resumed.</summary>
public interface IRootBehaviour
{
    void StartUp(SceneObject root);
    void FrameStep(float deltaTime);

    /// <summary>The app went to the background (<paramref name="paused"/> true) or came back to the foreground.</summary>
    void Paused(bool paused);
}
