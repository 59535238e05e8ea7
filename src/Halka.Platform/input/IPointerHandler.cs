using System.Numerics;

namespace Halka.Platform;

/// <summary>A component that takes touches: the press on its subtree, then the release of that same touch, wherever it ends.</summary>
public interface IPointerHandler
{
    void OnPointerDown(Vector2 position);
    void OnPointerUp(Vector2 position);
}
