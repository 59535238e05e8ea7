namespace Halka.Desktop.Tests;

/// <summary>The test classes that share one publish of the game.</summary>
[CollectionDefinition(Name)]
public sealed class PublishedBuildCollection : ICollectionFixture<PublishedBuild>
{
    public const string Name = "published build";
}
