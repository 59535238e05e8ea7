namespace Halka.Platform;

/// <summary>A picture from the content folder: its name, file and pixel size. The desktop host uploads it on first draw.</summary>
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

    /// <summary>The host's texture for this sprite, made when it is first drawn.</summary>
    public object nativeTexture { get; set; }

    public override string ToString() => name;
}
