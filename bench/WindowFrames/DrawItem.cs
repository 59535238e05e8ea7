using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Halka.Bench.WindowFrames;

/// <summary>One draw of the bare loop: a texture placed as the renderer placed it, or a line of text at its shown size.</summary>
public sealed record DrawItem(Texture2D? Texture, DynamicSpriteFont? Font, string? Text, Vector2 At, Color Colour, float Rotation, Vector2 Origin, Vector2 Scale);
