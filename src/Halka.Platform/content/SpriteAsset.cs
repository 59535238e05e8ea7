namespace Halka.Platform;

/// <summary>A picture from the content folder: its name, file and pixel size. A renderer keeps its own texture for it.</summary>
public sealed class SpriteAsset
{
    public SpriteAsset(string name, string path, int width, int height)
    {
        this.name = name;
        this.path = path;
        this.width = width;
        this.height = height;
    }

    public string name { get; }
    public string path { get; }
    public int width { get; }
    public int height { get; }

    public override string ToString() => name;
}
