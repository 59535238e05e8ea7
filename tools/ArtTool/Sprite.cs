using SkiaSharp;

namespace Halka.ArtTool;

/// <summary>One sprite of the game: its name, its pixel size and the code that draws it on a clear canvas of that size.</summary>
public sealed record Sprite(string Name, int Width, int Height, Action<SKCanvas, float, float> Draw);
