using Halka.Platform;

namespace Halka;

/// <summary>What a host puts on the scene's root layer to run the game.</summary>
public static class GameRoot
{
    public static IRootBehaviour Create() => new Init();
}
