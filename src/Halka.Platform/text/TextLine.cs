namespace Halka.Platform;

/// <summary>One laid-out line of a label: its text, its width in pixels and where it starts inside the rectangle.</summary>
public readonly record struct TextLine(string text, float width, float left, float top);
