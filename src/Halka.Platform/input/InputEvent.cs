using System.Numerics;

namespace Halka.Platform;

/// <summary>One input of a frame: a pointer press, move or release in world pixels, a typed character, or a named key.</summary>
public readonly record struct InputEvent(InputKind kind, Vector2 position, char character = '\0', string? key = null);
