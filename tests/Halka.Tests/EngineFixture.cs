using Halka.Platform;

namespace Halka.Tests;

/// <summary>A bare scene of the given size with the game's content, no game on it: for tests of single widgets and components.</summary>
public static class EngineFixture
{
    public static Scene NewScene(int width = 1080, int height = 1920)
    {
        var scene = new Scene(width, height);
        Engine.Reset();
        Engine.scene = scene;
        return scene;
    }

    public static FontAsset Font => FontAsset.Load("abaku", Path.Combine(ContentStore.defaultRoot, "fonts", "abaku.ttf"));

    /// <summary>A stand-in picture so widgets have a sprite without the art on disk.</summary>
    public static SpriteAsset Sprite(string name = "tile", int w = 100, int h = 100) => new(name, "", w, h);
}
