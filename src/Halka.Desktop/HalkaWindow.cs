using Halka;
using Halka.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Color = Microsoft.Xna.Framework.Color;
using NumVector2 = System.Numerics.Vector2;

namespace Halka.Desktop;

/// <summary>
/// The window: draws the fixed logical screen scaled and letterboxed, turns mouse, touch and keys into the scene's
/// input, and in screenshot mode runs fixed steps of game time, saves the frame and closes.
/// </summary>
public sealed class HalkaWindow : Microsoft.Xna.Framework.Game
{
    private const float ScreenshotDelta = 1f / 60f;

    private static readonly (Keys key, string name)[] NamedKeys =
    {
        (Keys.Back, "Backspace"), (Keys.Enter, "Enter"), (Keys.Escape, "Escape"), (Keys.F11, "F11"), (Keys.Tab, "Tab"),
        (Keys.Space, "Space"), (Keys.Up, "Up"), (Keys.Down, "Down"), (Keys.Left, "Left"), (Keys.Right, "Right"),
    };

    private readonly DesktopOptions options;
    private readonly Scene scene;
    private readonly ILog log;
    private readonly InputScriptPlayer? script;
    private readonly GraphicsDeviceManager graphics;
    private RenderTarget2D? frame;
    private SceneRenderer? renderer;
    private bool wasPressed;
    private int touchId = -1;
    private KeyboardState lastKeys;
    private bool started;
    private bool keptAwake;
    private readonly WindowPlacement placement;
    private int framesDrawn;
    private readonly Task starting;
    private SdlInputWatch? watch;
    private readonly List<WindowInput> windowInputs = new();
    private readonly GamepadWatch pads;
    private readonly Action<string> sendPadButton;
    private readonly Action<string> hostKey;
    private readonly List<string>? drawnPictures;
    private readonly MonoGameAudio? audio;

    /// <summary>
    /// The window for a scene whose start runs as <paramref name="starting"/>; it is awaited before the window first
    /// shows, and its failure ends <see cref="Microsoft.Xna.Framework.Game.Run()"/>. The window opens
    /// <paramref name="audio"/> once it has drawn the built game's first frame.
    /// </summary>
    public HalkaWindow(DesktopOptions options, Scene scene, ILog log, InputScript? input, Task starting, MonoGameAudio? audio = null)
    {
        this.starting = starting;
        this.audio = audio;
        this.options = options;
        this.scene = scene;
        this.log = log;
        pads = new GamepadWatch(log);
        sendPadButton = button => scene.Enqueue(new InputEvent(InputKind.PadButton, scene.pointerPosition, key: button));
        script = input == null ? null : new InputScriptPlayer(input);
        // Made once: a method group passed anew each frame would be a new delegate each frame.
        hostKey = HostKey;
        drawnPictures = options.DrawListPath == null ? null : new List<string>();
        graphics = new GraphicsDeviceManager(this) { SynchronizeWithVerticalRetrace = true };
        placement = new WindowPlacement(this, graphics, options, log);
        Window.Title = "Harf Halkası";
        Window.AllowUserResizing = true;
        IsMouseVisible = true;
        // A screenshot run steps exactly one fixed frame per drawn frame, however slowly the machine draws.
        IsFixedTimeStep = options.ScreenshotPath == null;
        TargetElapsedTime = FramePeriod(60);
        Window.TextInput += OnTextInput;
    }

    /// <summary>
    /// A frame's length at <paramref name="rate"/> frames a second, rounded up to the clock's tick: rounded down, as
    /// <see cref="TimeSpan.FromSeconds(double)"/> does, six frames at 60 fall a tenth of a microsecond short of 0.1 s,
    /// and a timer of 0.1 s (the splash's pause before the build) waits a seventh frame.
    /// </summary>
    public static TimeSpan FramePeriod(int rate) => TimeSpan.FromTicks((TimeSpan.TicksPerSecond + rate - 1) / rate);

    /// <summary>Losing the window's focus is the app going to the background; getting it back, coming to the foreground.</summary>
    protected override void OnActivated(object sender, EventArgs args)
    {
        base.OnActivated(sender, args);
        ReportFocus(InputKind.Resumed);
    }

    protected override void OnDeactivated(object sender, EventArgs args)
    {
        base.OnDeactivated(sender, args);
        ReportFocus(InputKind.Paused);
    }

    private void ReportFocus(InputKind kind)
    {
        // A screenshot run plays a script in game time; the desktop's focus changes are no part of it.
        if (started && options.ScreenshotPath == null)
        {
            scene.Enqueue(new InputEvent(kind, scene.pointerPosition));
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            watch?.Dispose();
            watch = null;
        }
        base.Dispose(disposing);
    }

    /// <summary>Set when a screenshot could not be written.</summary>
    public string? Failure { get; private set; }

    protected override void LoadContent()
    {
        starting.GetAwaiter().GetResult();
        // Only a screenshot needs the logical screen at its own size; the window is drawn at its own resolution.
        if (options.ScreenshotPath != null)
        {
            frame = new RenderTarget2D(GraphicsDevice, scene.width, scene.height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        renderer = new SceneRenderer(GraphicsDevice, log);
        // A screenshot run plays only its script; the desktop's input is no part of it.
        if (options.ScreenshotPath == null)
        {
            watch = SdlInputWatch.Install(log);
        }
    }

    protected override void Update(GameTime gameTime)
    {
        started = true;
        bool screenshot = options.ScreenshotPath != null;
        if (screenshot && scene.time >= options.Seconds - 1e-6)
        {
            return;
        }
        float delta = screenshot ? ScreenshotDelta : (float)gameTime.ElapsedGameTime.TotalSeconds;
        if (Engine.keepScreenAwake && !keptAwake)
        {
            keptAwake = true;
            ScreenSaver.KeepAwake(log);
        }
        if (Engine.targetFrameRate > 0 && !screenshot)
        {
            TargetElapsedTime = FramePeriod(Engine.targetFrameRate);
        }
        if (watch != null)
        {
            ReadWatchedInput(watch);
        }
        else if (!screenshot)
        {
            ReadPointer();
            ReadKeys();
        }
        // The pads are first read once the game is built, when a button has something to press: their first read
        // sets up SDL's controllers, no part of the way to the first frames.
        if (!screenshot && Engine.gameBuilt)
        {
            pads.Poll(sendPadButton, delta);
        }
        placement.Tick(gameTime.ElapsedGameTime);
        audio?.Poll();
        script?.Feed(scene, scene.time + delta, hostKey);
        scene.Step(delta);
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (frame != null)
        {
            GraphicsDevice.SetRenderTarget(frame);
            GraphicsDevice.Clear(Color.Black);
            renderer?.Draw(scene, 1, drawnPictures);
            GraphicsDevice.SetRenderTarget(null);
            if (scene.time >= options.Seconds - 1e-6)
            {
                SaveScreenshot();
                SaveDrawList();
                Exit();
                return;
            }
        }
        // The bars are the cleared window; the viewport keeps whatever lies off the logical screen out of them.
        GraphicsDevice.Clear(Color.Black);
        Rectangle box = Letterbox();
        // A window shrunk to nothing shows nothing, and a viewport of no size is not one to draw into.
        if (box.Width > 0 && box.Height > 0)
        {
            Viewport whole = GraphicsDevice.Viewport;
            GraphicsDevice.Viewport = new Viewport(box);
            renderer?.Draw(scene, box.Width / (float)scene.width);
            GraphicsDevice.Viewport = whole;
        }
        base.Draw(gameTime);
        framesDrawn++;
        if (framesDrawn == 1)
        {
            SetIdentity();
        }
        if (options.ExitAfter == "splash" || (options.ExitAfter == "built" && Engine.gameBuilt)
            || (options.ExitAfterSeconds is { } seconds && scene.time >= seconds))
        {
            StartupReport.Print(framesDrawn);
            Exit();
        }
        // The sound device, its libraries and the clips' buffers come after the built game's first frame: the music
        // the build asked for starts a few frames into the menu's fade-in.
        if (Engine.gameBuilt)
        {
            audio?.Open();
        }
    }

    /// <summary>
    /// The window's icon, and on Windows its title again, once its first frame is drawn: the first call through SDL's
    /// own functions sets up its marshalling, which the first frame need not wait for.
    /// </summary>
    private void SetIdentity()
    {
        WindowIcon.Set(Window.Handle, log);
        // Only Windows hands MonoGame's title to SDL in its ANSI code page; elsewhere it arrives whole.
        if (OperatingSystem.IsWindows())
        {
            WindowTitle.Set(Window.Handle, Window.Title, log);
        }
    }

    /// <summary>The part of the window that shows the logical screen at its own shape, centred, bars around it.</summary>
    private Rectangle Letterbox()
    {
        Rectangle bounds = GraphicsDevice.PresentationParameters.Bounds;
        float scale = Math.Min(bounds.Width / (float)scene.width, bounds.Height / (float)scene.height);
        int w = (int)(scene.width * scale);
        int h = (int)(scene.height * scale);
        return new Rectangle((bounds.Width - w) / 2, (bounds.Height - h) / 2, w, h);
    }

    private NumVector2 ToWorld(Point windowPoint)
    {
        Rectangle box = Letterbox();
        float x = (windowPoint.X - box.X) * scene.width / (float)Math.Max(1, box.Width);
        float y = (windowPoint.Y - box.Y) * scene.height / (float)Math.Max(1, box.Height);
        return new NumVector2(x, scene.height - y);
    }

    /// <summary>Every press, release, key and character since the last frame, in order; touches still come from the touch panel.</summary>
    private void ReadWatchedInput(SdlInputWatch from)
    {
        TouchCollection touches = TouchPanel.GetState();
        if (touches.Count > 0 || touchId >= 0)
        {
            ReadTouches(touches);
        }
        from.Drain(windowInputs);
        foreach (WindowInput input in windowInputs)
        {
            switch (input.Kind)
            {
                case InputKind.Key:
                    HostKey(input.Key!);
                    scene.Enqueue(new InputEvent(InputKind.Key, scene.pointerPosition, key: input.Key));
                    break;
                case InputKind.Text:
                    scene.Enqueue(new InputEvent(InputKind.Text, scene.pointerPosition, input.Character));
                    break;
                default:
                    scene.Enqueue(new InputEvent(input.Kind, ToWorld(new Point(input.X, input.Y))));
                    break;
            }
        }
        windowInputs.Clear();
    }

    private void ReadPointer()
    {
        TouchCollection touches = TouchPanel.GetState();
        if (touches.Count > 0 || touchId >= 0)
        {
            ReadTouches(touches);
            return;
        }
        if (!IsActive)
        {
            return;
        }
        MouseState mouse = Mouse.GetState();
        bool down = mouse.LeftButton == ButtonState.Pressed;
        NumVector2 at = ToWorld(mouse.Position);
        if (down && !wasPressed)
        {
            scene.Enqueue(new InputEvent(InputKind.PointerDown, at));
        }
        else if (!down && wasPressed)
        {
            scene.Enqueue(new InputEvent(InputKind.PointerUp, at));
        }
        else if (down)
        {
            scene.Enqueue(new InputEvent(InputKind.PointerMove, at));
        }
        wasPressed = down;
    }

    /// <summary>The first finger down acts as the pointer until it lifts.</summary>
    private void ReadTouches(TouchCollection touches)
    {
        foreach (TouchLocation t in touches)
        {
            var at = ToWorld(new Point((int)t.Position.X, (int)t.Position.Y));
            if (touchId < 0 && t.State == TouchLocationState.Pressed)
            {
                touchId = t.Id;
                scene.Enqueue(new InputEvent(InputKind.PointerDown, at));
            }
            else if (t.Id == touchId && t.State == TouchLocationState.Moved)
            {
                scene.Enqueue(new InputEvent(InputKind.PointerMove, at));
            }
            else if (t.Id == touchId && t.State is TouchLocationState.Released or TouchLocationState.Invalid)
            {
                touchId = -1;
                scene.Enqueue(new InputEvent(InputKind.PointerUp, at));
            }
        }
        if (touchId >= 0 && !Holds(touches, touchId))
        {
            touchId = -1;
            scene.Enqueue(new InputEvent(InputKind.PointerUp, scene.pointerPosition));
        }
    }

    private static bool Holds(TouchCollection touches, int id)
    {
        foreach (TouchLocation t in touches)
        {
            if (t.Id == id)
            {
                return true;
            }
        }
        return false;
    }

    private void ReadKeys()
    {
        KeyboardState keys = Keyboard.GetState();
        foreach ((Keys key, string name) in NamedKeys)
        {
            if (keys.IsKeyDown(key) && !lastKeys.IsKeyDown(key))
            {
                HostKey(name);
                bool shift = keys.IsKeyDown(Keys.LeftShift) || keys.IsKeyDown(Keys.RightShift);
                scene.Enqueue(new InputEvent(InputKind.Key, scene.pointerPosition, key: name == "Tab" && shift ? "BackTab" : name));
            }
        }
        lastKeys = keys;
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        if (watch == null && !char.IsControl(e.Character))
        {
            scene.Enqueue(new InputEvent(InputKind.Text, scene.pointerPosition, e.Character));
        }
    }

    private void HostKey(string name)
    {
        if (name != "F11" || options.ScreenshotPath != null)
        {
            return;
        }
        placement.ToggleFullscreen();
    }

    /// <summary>The pictures drawn in the screenshot's frame, one file a line, for a test to look at.</summary>
    private void SaveDrawList()
    {
        if (options.DrawListPath is not { } path || drawnPictures == null)
        {
            return;
        }
        try
        {
            File.WriteAllLines(path, drawnPictures);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failure = $"cannot write the draw list {path}: {e.Message}";
        }
    }

    private void SaveScreenshot()
    {
        if (options.ScreenshotPath is not { } path || frame == null)
        {
            return;
        }
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            Directory.CreateDirectory(dir!);
            GlFinish.Wait();
            using FileStream file = File.Create(path);
            frame.SaveAsPng(file, scene.width, scene.height);
            log.Write($"screenshot saved to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failure = $"cannot write the screenshot {options.ScreenshotPath}: {e.Message}";
        }
    }
}
