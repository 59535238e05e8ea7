namespace Halka.Platform;

/// <summary>One line of an input script: when, what, where (virtual units) or which text or key (null for the pointer's).</summary>
public readonly record struct InputScriptEntry(float time, string action, float x, float y, string? text);
