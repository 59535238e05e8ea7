using Halka.Platform;

namespace Halka.Desktop;

/// <summary>One input as the window system reported it: a pointer event at a window point, a typed character or a named key.</summary>
internal readonly record struct WindowInput(InputKind Kind, int X, int Y, char Character = '\0', string? Key = null);
