using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Halka.Bench.EmptyWindow;

/// <summary>A window with the game's size and settings that clears itself, shows <c>frames</c> frames and ends, reporting as the game's --exit-after does.</summary>
public sealed class BlankWindow : Game
{
    private readonly int frames;
    private int drawn;

    public BlankWindow(int frames)
    {
        this.frames = frames;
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

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        base.Draw(gameTime);
        if (++drawn >= frames)
        {
            Console.WriteLine($"frames {drawn} peak-kb {PeakKilobytes()} drawn-at {System.Diagnostics.Stopwatch.GetTimestamp()}");
            Exit();
        }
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
