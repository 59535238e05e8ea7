namespace Halka.Desktop.Tests;

/// <summary>The self-contained linux-x64 publish of the game.</summary>
public sealed class PublishedBuild : Publish
{
    public PublishedBuild()
        : base("linux-x64")
    {
    }

    public string Executable => Path.Combine(Folder, "Halka.Desktop");
}
