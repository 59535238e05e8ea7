using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Halka.Bench.EmptyWindow;

/// <summary>
/// A window with the game's size and settings that clears itself, shows <c>frames</c> frames and ends, reporting as the
/// game's --exit-after does. With sprites it also draws two small pictures a frame in the game's one SpriteBatch state
/// (premultiplied alpha, linear clamped sampling): Mesa's software rasteriser then compiles the shaders of textured
/// drawing, which the bare window never needs, so the two together show what any textured drawing costs.
/// </summary>
public sealed class BlankWindow : Game
{
    private readonly int frames;
    private readonly bool sprites;
    private int drawn;
    private SpriteBatch? batch;
    private Texture2D? wide;
    private Texture2D? square;

    public BlankWindow(int frames, bool sprites = false)
    {
        this.frames = frames;
        this.sprites = sprites;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            SynchronizeWithVerticalRetrace = true,
        };
        Window.AllowUserResizing = true;
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
    }

    protected override void LoadContent()
    {
        if (!sprites)
        {
            return;
        }
        batch = new SpriteBatch(GraphicsDevice);
        // One picture of sides that are not powers of two and one that are, as the game has both.
        wide = Picture(100, 60);
        square = Picture(64, 64);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        if (batch != null && wide != null && square != null)
        {
            batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
            batch.Draw(wide, GraphicsDevice.Viewport.Bounds, Color.White * 0.9f);
            batch.Draw(square, new Rectangle(20, 220, 128, 128), Color.White * 0.5f);
            batch.End();
        }
        base.Draw(gameTime);
        if (++drawn >= frames)
        {
            Console.WriteLine($"frames {drawn} peak-kb {PeakKilobytes()} drawn-at {System.Diagnostics.Stopwatch.GetTimestamp()}");
            Exit();
        }
    }

    private Texture2D Picture(int width, int height)
    {
        var pixels = new Color[width * height];
        for (int i = 0; i < pixels.Length; i++)
        {
            pixels[i] = new Color(200, 120, 40) * (i % width / (float)width);
        }
        var texture = new Texture2D(GraphicsDevice, width, height, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        return texture;
    }

    protected override void UnloadContent()
    {
        wide?.Dispose();
        square?.Dispose();
        batch?.Dispose();
    }

    private static long PeakKilobytes()
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim());
            }
        }
        return -1;
    }
}
