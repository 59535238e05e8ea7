using Halka.Platform;

namespace Halka;

/// <summary>Every sprite, font and sound clip of the game, loaded once at start and found by file name afterwards.</summary>
public static class UIResources
{
    // Null until loadResources: a lookup before it finds nothing.
    public static SpriteAsset[]? sprites;
    public static FontAsset[]? fonts;
    public static AudioClip[]? sounds;

    // Each missing name is logged once: a maintainer needs to hear of it, not on every use.
    private static readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    public static void loadResources()
    {
        sprites ??= Engine.content.LoadAllSprites("textures");
        fonts ??= Engine.content.LoadAllFonts("fonts");
        if (sounds == null)
        {
            sounds = Engine.content.LoadAllClips("sound");
            foreach (AudioClip clip in sounds)
            {
                clip.LoadAudioData();
            }
        }
    }

    public static SpriteAsset? getSprite(string name) => Find(sprites, name, s => s.name, "sprite textures/");

    public static FontAsset? getFont(string name) => Find(fonts, name, f => f.name, "font fonts/");

    public static AudioClip? getClip(string name) => Find(sounds, name, c => c.name, "sound clip sound/");

    public static float getSpriteRatio(string name)
    {
        SpriteAsset? sprite = getSprite(name);
        return sprite == null ? 0 : sprite.width / (float)sprite.height;
    }

    private static T? Find<T>(T[]? items, string name, Func<T, string> nameOf, string kind) where T : class
    {
        if (items == null)
        {
            return null;
        }
        foreach (T item in items)
        {
            if (nameOf(item) == name)
            {
                return item;
            }
        }
        if (reportedMissing.Add(kind + name))
        {
            Engine.log.Write($"missing {kind}{name} in {Engine.content.root}; the game goes on without it");
        }
        return null;
    }
}
