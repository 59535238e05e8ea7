namespace Halka.Platform;

/// <summary>
/// The game's resources on disk: pictures in "textures", fonts in "fonts", clips in "sound" and text resources,
/// each found by its file name without extension.
/// </summary>
public sealed class ContentStore
{
    // Plain arrays: an immutable collection would load an assembly at the start for these alone.
    private static readonly string[] PictureExtensions = { ".png" };
    private static readonly string[] FontExtensions = { ".ttf", ".otf" };
    private static readonly string[] SoundExtensions = { ".wav", ".ogg" };

    public ContentStore(string root)
    {
        this.root = root;
    }

    public string root { get; }

    public static string defaultRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    public SpriteAsset[] LoadAllSprites(string folder) =>
        FilesIn(folder, PictureExtensions).Select(ReadSprite).OfType<SpriteAsset>().ToArray();

    public FontAsset[] LoadAllFonts(string folder) =>
        FilesIn(folder, FontExtensions).Select(ReadFont).OfType<FontAsset>().ToArray();

    public AudioClip[] LoadAllClips(string folder) =>
        FilesIn(folder, SoundExtensions).Select(p => new AudioClip(Path.GetFileNameWithoutExtension(p), p)).ToArray();

    /// <summary>One sprite by its path without extension, such as "textures/back"; null when it is not there.</summary>
    public SpriteAsset? LoadSprite(string resourcePath)
    {
        string path = Path.Combine(root, resourcePath + ".png");
        if (!File.Exists(path))
        {
            Engine.log.Write($"missing sprite resource {resourcePath}");
            return null;
        }
        return ReadSprite(path);
    }

    /// <summary>The whole text of a text resource by its name, or null when it is not there.</summary>
    public string? LoadText(string name)
    {
        foreach (string candidate in new[] { name, name + ".txt", name + ".bytes" })
        {
            string path = Path.Combine(root, candidate);
            if (File.Exists(path))
            {
                return File.ReadAllText(path);
            }
        }
        return null;
    }

    private IEnumerable<string> FilesIn(string folder, string[] extensions)
    {
        string dir = Path.Combine(root, folder);
        if (!Directory.Exists(dir))
        {
            Engine.log.Write($"missing resource folder {dir}");
            return Array.Empty<string>();
        }
        return Directory.EnumerateFiles(dir)
            .Where(p => extensions.Contains(Path.GetExtension(p).ToLowerInvariant()))
            .OrderBy(p => Path.GetFileName(p), StringComparer.Ordinal);
    }

    private static SpriteAsset? ReadSprite(string path)
    {
        if (!PngHeader.TryReadSize(path, out int w, out int h))
        {
            Engine.log.Write($"unreadable picture {path}");
            return null;
        }
        return new SpriteAsset(Path.GetFileNameWithoutExtension(path), path, w, h);
    }

    private static FontAsset? ReadFont(string path)
    {
        try
        {
            return FontAsset.Load(Path.GetFileNameWithoutExtension(path), path);
        }
        catch (Exception e) when (e is IOException or ArgumentException or InvalidOperationException)
        {
            Engine.log.Write($"unreadable font {path}: {e.Message}");
            return null;
        }
    }
}
