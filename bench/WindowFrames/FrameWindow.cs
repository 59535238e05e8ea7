using System.Diagnostics;
using Halka.Desktop;
using Halka.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Halka.Bench.WindowFrames;

/// <summary>
/// A 540 × 960 window that plays into the board by a script, then draws rounds in turns: the game (step and scene
/// renderer) with the board animating, a ring letter tapped, erased or the ring shuffled every half second; the bare
/// loop over the board's frame at rest; and that loop drawn the old way, into a render target of the full logical
/// size scaled into the window; each for a run of frames, measuring whole-process CPU and the main thread's
/// allocations per frame. A last run taps letters and erases them, for the allocations of animation frames.
/// </summary>
public sealed class FrameWindow : Microsoft.Xna.Framework.Game
{
    private const float Delta = 1f / 60f;
    private const double BoardAt = 6;

    private readonly Scene scene;
    private readonly InputScriptPlayer script;
    private readonly int rounds;
    private readonly int frames;
    private readonly List<Segment> segments = new();
    private SceneRenderer? renderer;
    private SpriteBatch? batch;
    private DrawList? bare;
    private DrawList? fullScale;
    private int round;
    private int frame;
    private static readonly string[] Turns = { "game", "bare", "full-size target" };
    private int turn;
    private RenderTarget2D? fullSize;
    private TimeSpan cpuAtStart;
    private long bytesAtStart;
    private int tapIndex;
    private int events;
    private SceneObject? shuffle;

    public FrameWindow(Scene scene, InputScript input, int rounds, int frames)
    {
        this.scene = scene;
        this.rounds = rounds;
        this.frames = frames;
        script = new InputScriptPlayer(input);
        // Paced at 60 frames a second as the game is, so that every frame is rasterised and shown, not queued up.
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960, SynchronizeWithVerticalRetrace = true };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
    }

    public IReadOnlyList<Segment> Results => segments;

    protected override void LoadContent()
    {
        renderer = new SceneRenderer(GraphicsDevice, Engine.log);
        batch = new SpriteBatch(GraphicsDevice);
        fullSize = new RenderTarget2D(GraphicsDevice, scene.width, scene.height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
    }

    private bool measuring => bare != null;

    private bool tapping => round == rounds;

    private bool gameTurn => turn == 0 || tapping;

    protected override void Update(GameTime gameTime)
    {
        if (!measuring)
        {
            script.Feed(scene, scene.time + Delta);
            scene.Step(Delta);
            return;
        }
        if (gameTurn)
        {
            if (tapping)
            {
                TapOrErase();
            }
            else
            {
                Animate();
            }
            scene.Step(Delta);
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        if (measuring && turn == 2 && !tapping)
        {
            DrawThroughFullSize();
            base.Draw(gameTime);
            Count();
            return;
        }
        GraphicsDevice.Clear(XnaColor.Black);
        Rectangle box = Letterbox();
        Viewport whole = GraphicsDevice.Viewport;
        GraphicsDevice.Viewport = new Viewport(box);
        float scale = box.Width / (float)scene.width;
        if (!measuring || gameTurn)
        {
            renderer?.Draw(scene, scale);
        }
        else if (batch != null)
        {
            bare?.Draw(batch);
        }
        GraphicsDevice.Viewport = whole;
        base.Draw(gameTime);
        if (!measuring)
        {
            if (scene.time >= BoardAt)
            {
                bare = DrawList.Of(scene, GraphicsDevice, scale);
                Begin();
            }
            return;
        }
        Count();
    }

    private void Count()
    {
        if (++frame >= frames)
        {
            End();
        }
    }

    private void DrawThroughFullSize()
    {
        // Both are made with the device, before the first frame.
        if (batch == null || fullSize == null)
        {
            return;
        }
        GraphicsDevice.SetRenderTarget(fullSize);
        GraphicsDevice.Clear(XnaColor.Black);
        DrawList logical = fullScale ??= DrawList.Of(scene, GraphicsDevice, 1);
        logical.Draw(batch);
        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Clear(XnaColor.Black);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp);
        batch.Draw(fullSize, Letterbox(), XnaColor.White);
        batch.End();
    }

    private void Begin()
    {
        frame = 0;
        GC.Collect();
        cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
        bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    private void End()
    {
        // Bytes first: asking for the process's CPU time allocates.
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - bytesAtStart) / (double)frames;
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalMicroseconds / frames;
        segments.Add(new Segment(tapping ? "taps" : Turns[turn], cpu, bytes));
        if (tapping)
        {
            Exit();
            return;
        }
        turn = (turn + 1) % Turns.Length;
        if (turn == 0)
        {
            round++;
        }
        Begin();
    }

    /// <summary>Every half second in turn: a ring letter tapped, the eraser, the ring shuffled.</summary>
    private void Animate()
    {
        if (frame % 30 != 0)
        {
            return;
        }
        switch (events++ % 3)
        {
            case 0:
                Tap(Halka.Game.eclipseLetterSelects[tapIndex++ % 3]);
                break;
            case 1:
                scene.Enqueue(new InputEvent(InputKind.Key, scene.pointerPosition, key: "Backspace"));
                break;
            default:
                shuffle ??= Find(scene.root, "shuffle");
                if (shuffle != null)
                {
                    Tap(shuffle);
                }
                break;
        }
    }

    private void Tap(SceneObject widget)
    {
        var at = new System.Numerics.Vector2(widget.position.X, widget.position.Y);
        scene.Enqueue(new InputEvent(InputKind.PointerDown, at));
        scene.Enqueue(new InputEvent(InputKind.PointerUp, at));
    }

    private static SceneObject? Find(SceneObject obj, string sprite)
    {
        if (obj.GetComponent<ImageComponent>()?.sprite?.name == sprite)
        {
            return obj;
        }
        foreach (SceneObject child in obj.children)
        {
            if (Find(child, sprite) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>A ring letter every twelfth frame, the eraser six frames later.</summary>
    private void TapOrErase()
    {
        if (frame % 12 == 0)
        {
            // Only the ring's shown places: the hidden ones stand over the back button, whose tap leaves the board.
            SceneObject place = Halka.Game.eclipseLetterSelects[tapIndex++ % Halka.Game.howmanyLettersInEclips];
            var at = new System.Numerics.Vector2(place.position.X, place.position.Y);
            scene.Enqueue(new InputEvent(InputKind.PointerDown, at));
            scene.Enqueue(new InputEvent(InputKind.PointerUp, at));
        }
        else if (frame % 12 == 6)
        {
            scene.Enqueue(new InputEvent(InputKind.Key, scene.pointerPosition, key: "Backspace"));
        }
    }

    private Rectangle Letterbox()
    {
        Rectangle bounds = GraphicsDevice.PresentationParameters.Bounds;
        float s = Math.Min(bounds.Width / (float)scene.width, bounds.Height / (float)scene.height);
        int w = (int)(scene.width * s);
        int h = (int)(scene.height * s);
        return new Rectangle((bounds.Width - w) / 2, (bounds.Height - h) / 2, w, h);
    }
}
