namespace Halka.Tests;

/// <summary>The engine and the game keep their state in statics: tests that use them never run side by side.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}
