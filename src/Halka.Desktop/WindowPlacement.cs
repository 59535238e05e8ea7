using Halka.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Halka.Desktop;

/// <summary>
/// Opens the window at its remembered size and fullscreen state, switches fullscreen for F11, and remembers each
/// change in the data folder. A size given with <c>--window</c> wins over the remembered one and opens a window at
/// that size. Screenshot runs neither read nor write the remembered state, so they look the same on every machine.
/// </summary>
public sealed class WindowPlacement
{
    /// <summary>A drag of the window's edge resizes it many times a second; the file is written once it rests.</summary>
    private static readonly TimeSpan SaveDelay = TimeSpan.FromMilliseconds(500);

    private readonly GraphicsDeviceManager graphics;
    private readonly GameWindow window;
    private readonly string? directory;
    private readonly ILog log;
    private readonly Timer? saveTimer;
    private readonly object gate = new();
    private WindowState state;
    private WindowState saved;

    public WindowPlacement(Microsoft.Xna.Framework.Game game, GraphicsDeviceManager graphics, DesktopOptions options, ILog log)
    {
        this.graphics = graphics;
        window = game.Window;
        this.log = log;
        var given = new WindowState(options.WindowWidth, options.WindowHeight, false);
        bool remembers = options.ScreenshotPath == null;
        directory = remembers ? options.DataDirectory : null;
        state = directory != null && !options.WindowSizeGiven ? WindowState.Read(directory, given, log) : given;
        saved = state;
        DisplayMode display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        // A window remembered from a bigger monitor still has to fit on this one.
        if (!options.WindowSizeGiven && (state.Width > display.Width || state.Height > display.Height))
        {
            state = state with { Width = Math.Min(state.Width, display.Width), Height = Math.Min(state.Height, display.Height) };
            saved = state;
        }
        graphics.HardwareModeSwitch = false;
        Show(state.Fullscreen);
        if (remembers)
        {
            saveTimer = new Timer(_ => Save());
            window.ClientSizeChanged += OnClientSizeChanged;
            game.Exiting += (_, _) => Finish();
        }
    }

    public void ToggleFullscreen()
    {
        lock (gate)
        {
            if (!graphics.IsFullScreen)
            {
                Rectangle bounds = window.ClientBounds;
                if (WindowState.IsUsableSize(bounds.Width, bounds.Height))
                {
                    state = state with { Width = bounds.Width, Height = bounds.Height };
                }
            }
            state = state with { Fullscreen = !graphics.IsFullScreen };
        }
        Show(state.Fullscreen);
        graphics.ApplyChanges();
        SaveSoon();
    }

    /// <summary>Sets the back buffer to the display in fullscreen, to the remembered window size otherwise.</summary>
    private void Show(bool full)
    {
        if (full)
        {
            DisplayMode display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = display.Width;
            graphics.PreferredBackBufferHeight = display.Height;
        }
        else
        {
            graphics.PreferredBackBufferWidth = state.Width;
            graphics.PreferredBackBufferHeight = state.Height;
        }
        graphics.IsFullScreen = full;
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        Rectangle bounds = window.ClientBounds;
        if (graphics.IsFullScreen || !WindowState.IsUsableSize(bounds.Width, bounds.Height))
        {
            return;
        }
        lock (gate)
        {
            state = state with { Width = bounds.Width, Height = bounds.Height };
        }
        SaveSoon();
    }

    private void SaveSoon() => saveTimer?.Change(SaveDelay, Timeout.InfiniteTimeSpan);

    private void Save()
    {
        if (directory == null)
        {
            return;
        }
        lock (gate)
        {
            if (state == saved)
            {
                return;
            }
            state.Write(directory, log);
            saved = state;
        }
    }

    private void Finish()
    {
        saveTimer?.Dispose();
        Save();
    }
}
