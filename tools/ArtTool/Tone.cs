using SkiaSharp;

namespace Halka.ArtTool;

/// <summary>A button colour: the light top and dark bottom of its face, and the rim beneath that gives it depth.</summary>
public readonly record struct Tone(SKColor Top, SKColor Bottom, SKColor Rim);
