namespace Halka.Platform;

/// <summary>The behaviour the scene itself carries: started once, then given a frame step after the components' steps.</summary>
public interface IRootBehaviour
{
    void StartUp(SceneObject root);
    void FrameStep(float deltaTime);
}
