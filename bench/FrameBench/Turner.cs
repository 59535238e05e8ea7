using Halka.Platform;

namespace Halka.Bench.Frames;

/// <summary>Turns and moves its object a little every frame, so every world value below it is stale each frame.</summary>
public sealed class Turner : Component
{
    public override void Update(float deltaTime)
    {
        gameObject.localRotationDegrees += deltaTime;
        gameObject.localScaleXY = gameObject.localScaleXY;
    }
}
