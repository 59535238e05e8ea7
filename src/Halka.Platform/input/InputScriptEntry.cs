namespace Halka.Platform;

/// <summary>One line of an input script: when, what, where (virtual units) or which text or key (null for a tap).</summary>
public readonly record struct InputScriptEntry(float time, string action, float x, float y, string? text);
