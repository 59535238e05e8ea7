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

    /// <summary>A window manager takes its time to make a window fullscreen; what took effect is looked at after this.</summary>
    private static readonly TimeSpan ConfirmDelay = TimeSpan.FromSeconds(0.5);

    private TimeSpan? confirmIn = ConfirmDelay;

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
        confirmIn = ConfirmDelay;
        SaveSoon();
    }

    /// <summary>
    /// Keeps the state to what took effect: a fullscreen the window system did not give (no window manager, or one
    /// that refuses) goes back to the window's remembered size, drawn for that size, and is not remembered.
    /// Called a moment after each switch and after the window first stands, when a window manager has had its time.
    /// </summary>
    /// <summary>Called every frame with the real time since the last.</summary>
    public void Tick(TimeSpan elapsed)
    {
        if (confirmIn is not { } left)
        {
            return;
        }
        confirmIn = left - elapsed;
        if (confirmIn <= TimeSpan.Zero)
        {
            confirmIn = null;
            Confirm();
        }
    }

    private void Confirm()
    {
        if (!graphics.IsFullScreen)
        {
            return;
        }
        DisplayMode display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        // SDL and MonoGame take the display's size for the window's as soon as fullscreen is asked for; only the
        // window system knows the size the window has.
        if (X11WindowSize.Of(window.Handle) is not { } real || (real.Width >= display.Width && real.Height >= display.Height))
        {
            return;
        }
        log.Write($"fullscreen did not take effect (the window is {real.Width}x{real.Height}, the display {display.Width}x{display.Height}; is there a window manager?): back to a window of {state.Width}x{state.Height}");
        lock (gate)
        {
            state = state with { Fullscreen = false };
        }
        Show(false);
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
