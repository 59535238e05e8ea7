namespace Halka.Desktop.Tests;

/// <summary>The test classes that share one publish of the game for each system.</summary>
[CollectionDefinition(Name)]
public sealed class PublishedBuildCollection : ICollectionFixture<PublishedBuild>, ICollectionFixture<WindowsBuild>
{
    public const string Name = "published build";
}
