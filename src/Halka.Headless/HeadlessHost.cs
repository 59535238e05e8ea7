using System.Numerics;
using System.Reflection;
using Halka.Platform;

namespace Halka.Headless;

/// <summary>
/// The game without window, GPU or sound device: a fixed logical screen stepped with a chosen delta time,
/// fed through the same input queue as the window. The game lives in statics, so a process boots it once, and every
/// further boot happens inside <see cref="InFreshGame"/>, which gives the game its own fresh copy of those statics.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultDelta = 1f / 60f;

    /// <summary>The game server of a headless game unless its start names another.</summary>
    public static readonly Uri NoServer = new("http://127.0.0.1:9/");

    private static bool booted;

    private InputScriptPlayer? script;

    private HeadlessHost(Scene scene, MemoryLog log, string dataDirectory)
    {
        Scene = scene;
        Log = log;
        DataDirectory = dataDirectory;
    }

    public Scene Scene { get; }
    public MemoryLog Log { get; }
    public string DataDirectory { get; }
    public ManualClock Clock { get; } = new();

    /// <summary>
    /// Runs <paramref name="body"/> against fresh copies of the game's assemblies, so whatever it boots shares no state
    /// with any other boot. Write the body as a <c>static</c> lambda: the compiler then refuses any capture, since a
    /// captured value would stay behind in the old copy.
    /// </summary>
    public static void InFreshGame(Action body)
    {
        Rebind(body, out FreshGameContext context).Invoke();
        FlushSettings(context);
    }

    /// <summary>
    /// Like <see cref="InFreshGame(Action)"/>, with the case's values handed in as <paramref name="arg"/>: a value of a
    /// type the fresh copies share (numbers, strings, tuples of them).
    /// </summary>
    public static void InFreshGame<TArg>(Action<TArg> body, TArg arg)
    {
        Rebind(body, out FreshGameContext context).Invoke(arg);
        FlushSettings(context);
    }

    /// <summary>
    /// Like <see cref="InFreshGame{TArg}(Action{TArg}, TArg)"/> with a result, for drivers that keep a game running:
    /// two fresh games side by side are two players. The result too must be of a shared type (delegates of strings).
    /// </summary>
    public static TResult InFreshGame<TArg, TResult>(Func<TArg, TResult> body, TArg arg)
    {
        TResult result = Rebind(body, out FreshGameContext context).Invoke(arg);
        FlushSettings(context);
        return result;
    }

    /// <summary>
    /// The end of a fresh game's body is its quit: the settings still on their way to the disk are written, as a
    /// closing window writes them, so a game booted next on the same data folder reads them.
    /// </summary>
    private static void FlushSettings(FreshGameContext context)
    {
        Type engine = context.LoadFromAssemblyName(typeof(Engine).Assembly.GetName()).GetType(typeof(Engine).FullName!, throwOnError: true)!;
        object? store = engine.GetField(nameof(Engine.preferences))!.GetValue(null);
        store?.GetType().GetMethod(nameof(IPreferenceStore.Flush))!.Invoke(store, null);
    }

    /// <summary>
    /// The same body, bound to its method in a new copy of the assembly that declares it: a delegate of the same type,
    /// made on a closure object of that copy.
    /// </summary>
    private static TDelegate Rebind<TDelegate>(TDelegate body, out FreshGameContext context) where TDelegate : Delegate
    {
        MethodInfo method = body.Method;
        if (body.Target != null && body.Target.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Length > 0)
        {
            throw new ArgumentException("the body of a fresh game captures variables: make it a static lambda", nameof(body));
        }
        Assembly driver = method.Module.Assembly;
        context = new FreshGameContext(Path.GetDirectoryName(driver.Location)!, driver.GetName().Name!);
        foreach (Type crossing in typeof(TDelegate).GetGenericArguments())
        {
            RequireShared(crossing, context);
        }
        Type declaring = context.LoadFromAssemblyName(driver.GetName()).GetType(method.DeclaringType!.FullName!, throwOnError: true)!;
        MethodInfo copy = declaring.GetMethod(method.Name, BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            method.GetParameters().Select(p => p.ParameterType).ToArray())!;
        return copy.IsStatic
            ? copy.CreateDelegate<TDelegate>()
            : copy.CreateDelegate<TDelegate>(Activator.CreateInstance(declaring, nonPublic: true));
    }

    /// <summary>A value crosses into a fresh game only as a type both copies know: one not loaded from a game assembly.</summary>
    private static void RequireShared(Type type, FreshGameContext context)
    {
        if (context.Copies(type.Assembly))
        {
            throw new ArgumentException($"{type} belongs to the game's own assemblies, of which a fresh game has other copies");
        }
        foreach (Type part in type.GetGenericArguments())
        {
            RequireShared(part, context);
        }
    }

    /// <summary>
    /// Resets the game's statics, sets up the platform services and starts <paramref name="root"/> on a new scene.
    /// The data folder is a fresh temporary one unless given.
    /// </summary>
    public static HeadlessHost Boot(Func<IRootBehaviour> root, int width = 1080, int height = 1920, string? dataDirectory = null,
        Action<HeadlessHost>? beforeStart = null)
    {
        ClaimBoot();
        dataDirectory ??= Directory.CreateTempSubdirectory("halka-test-").FullName;
        var log = new MemoryLog();
        var scene = new Scene(width, height);
        var host = new HeadlessHost(scene, log, dataDirectory);
        Engine.Reset();
        Engine.scene = scene;
        Engine.log = log;
        Engine.clock = host.Clock;
        Engine.dataDirectory = dataDirectory;
        Engine.preferences = new FilePreferenceStore(dataDirectory);
        // No game server unless a test names one: a port nothing listens on fails at once, as with no network.
        BuildSettings.serverOverride = NoServer;
        beforeStart?.Invoke(host);
        IRootBehaviour behaviour = root();
        scene.Start(behaviour);
        behaviour.Preload();
        return host;
    }

    /// <summary>Runs whole frames of the given delta time, feeding any input script as its time comes.</summary>
    public HeadlessHost Step(int frames = 1, float delta = DefaultDelta)
    {
        for (int i = 0; i < frames; i++)
        {
            script?.Feed(Scene, Scene.time + delta);
            Scene.Step(delta);
        }
        return this;
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public HeadlessHost Advance(float seconds, float delta = DefaultDelta)
    {
        double until = Scene.time + seconds - 1e-6;
        while (Scene.time < until)
        {
            Step(1, delta);
        }
        return this;
    }

    /// <summary>One boot per set of statics: a second boot would inherit the first one's state.</summary>
    private static void ClaimBoot()
    {
        if (booted)
        {
            throw new InvalidOperationException("the game has booted in this context already; boot again inside HeadlessHost.InFreshGame");
        }
        booted = true;
    }

    public void Play(InputScript input) => script = new InputScriptPlayer(input);

    public HeadlessHost TapAtPixel(float x, float y)
    {
        var at = new Vector2(x, y);
        Scene.Enqueue(new InputEvent(InputKind.PointerDown, at));
        Scene.Enqueue(new InputEvent(InputKind.PointerUp, at));
        return Step();
    }

    /// <summary>A tap at virtual (x, y): thousandths of the screen from the top-left.</summary>
    public HeadlessHost TapAtVirtual(float x, float y) => TapAtPixel(x * Scene.width / 1000f, Scene.height - y * Scene.height / 1000f);

    /// <summary>A named key of the keyboard (Enter, Escape, Tab, BackTab, Space, Up, Down, Left, Right, Backspace), then one frame.</summary>
    public HeadlessHost PressKey(string key)
    {
        Scene.Enqueue(new InputEvent(InputKind.Key, Scene.pointerPosition, key: key));
        return Step();
    }

    /// <summary>A game pad's button (see <see cref="PadButtons"/>), then one frame.</summary>
    public HeadlessHost PressPad(string button)
    {
        Scene.Enqueue(new InputEvent(InputKind.PadButton, Scene.pointerPosition, key: button));
        return Step();
    }

    /// <summary>The button the keyboard's focus stands on while its ring shows, else null.</summary>
    public SceneObject? Focused => Scene.focus.shown ? Scene.focus.current : null;

    /// <summary>Presses and releases at the centre of the widget's rectangle as it stands on screen.</summary>
    public HeadlessHost TapOn(SceneObject widget)
    {
        Vector3 p = widget.position;
        return TapAtPixel(p.X, p.Y);
    }

    public IEnumerable<SceneObject> All(Func<SceneObject, bool> match) => Walk(Scene.root).Where(match);

    /// <summary>The first object (in drawing order) that <paramref name="match"/> holds of; a test that looks for a widget fails here when there is none.</summary>
    public SceneObject Find(Func<SceneObject, bool> match) =>
        All(match).FirstOrDefault() ?? throw new InvalidOperationException("no widget on the scene matches");

    /// <summary>
    /// The first object (in drawing order) whose picture is the sprite named <paramref name="sprite"/> and that passes
    /// <paramref name="also"/> when given: the widgets the game keeps in no field of its own.
    /// </summary>
    public SceneObject FindBySprite(string sprite, Func<SceneObject, bool>? also = null) =>
        Find(o => ShowsSprite(o, sprite) && (also == null || also(o)));

    /// <summary>Every object whose picture is the sprite named <paramref name="sprite"/>, in drawing order.</summary>
    public IEnumerable<SceneObject> AllBySprite(string sprite) => All(o => ShowsSprite(o, sprite));

    private static bool ShowsSprite(SceneObject o, string sprite) => o.GetComponent<ImageComponent>()?.sprite?.name == sprite;

    /// <summary>The first label (in drawing order) whose text is <paramref name="text"/>.</summary>
    public SceneObject FindByText(string text) => Find(o => o.GetComponent<LabelComponent>()?.text == text);

    private static IEnumerable<SceneObject> Walk(SceneObject o)
    {
        yield return o;
        foreach (SceneObject child in o.children)
        {
            foreach (SceneObject d in Walk(child))
            {
                yield return d;
            }
        }
    }
}
