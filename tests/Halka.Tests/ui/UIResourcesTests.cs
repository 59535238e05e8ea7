/*
 * Loads a small content folder, made for the test, through UIResources and checks the lookup by
 * name. The resource lists and the engine's content store are static, so the order counts: replace
 * the store, clear the lists, then load.
 */
using Halka.Platform;

namespace Halka.Tests.ui;

[Collection("Engine")]
public sealed class UIResourcesTests
{
    [Fact]
    public void Loads_once_and_finds_by_exact_name()
    {
        string root = Directory.CreateTempSubdirectory("halka-content-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "textures"));
        Directory.CreateDirectory(Path.Combine(root, "fonts"));
        Directory.CreateDirectory(Path.Combine(root, "sound"));
        WritePng(Path.Combine(root, "textures", "gen.png"), 300, 150);
        File.Copy(Path.Combine(ContentStore.defaultRoot, "fonts", "abaku.ttf"), Path.Combine(root, "fonts", "abaku.ttf"));
        // Just 44 zero bytes, with no real WAV header, yet the clip must count as loaded.
        File.WriteAllBytes(Path.Combine(root, "sound", "bubble.wav"), new byte[44]);

        EngineFixture.NewScene();
        Engine.content = new ContentStore(root);
        // Clears what an earlier test may have loaded, so that the first call below really reads
        // the new folder.
        UIResources.sprites = null;
        UIResources.fonts = null;
        UIResources.sounds = null;
        UIResources.loadResources();
        SpriteAsset[]? first = UIResources.sprites;
        UIResources.loadResources();

        Assert.Same(first, UIResources.sprites);
        // Width over height: 300 / 150.
        Assert.Equal(2f, UIResources.getSpriteRatio("gen"));
        // Names are case-sensitive and, as the clip below shows, carry no file extension.
        Assert.Null(UIResources.getSprite("Gen"));
        Assert.NotNull(UIResources.getFont("abaku"));
        Assert.True(UIResources.getClip("bubble")!.isLoaded);
        Assert.Null(UIResources.getClip("bubble.wav"));
        UIResources.sprites = null;
        UIResources.fonts = null;
        UIResources.sounds = null;
    }

    /// <summary>
    /// Writes only the 8-byte signature and the 25-byte IHDR chunk, 33 bytes in all. Width and
    /// height are big-endian at 16 and 20; the rest stays zero, so the size can be read but there
    /// is no picture to decode.
    /// </summary>
    private static void WritePng(string path, int w, int h)
    {
        var bytes = new byte[33];
        new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), h);
        File.WriteAllBytes(path, bytes);
    }
}
