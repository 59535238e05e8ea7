using Halka.Platform;

namespace Halka.Bench.Frames;

/// <summary>A component with a step that does next to nothing, so stepping costs what the scene's walk costs.</summary>
public sealed class Idle : Component
{
    public int Steps { get; private set; }

    public override void Update(float deltaTime) => Steps++;
}
