using System.Diagnostics;
using System.Numerics;
using Halka.Headless;
using Halka.Platform;

namespace Halka.Bench.Frames;

/// <summary>
/// A long headless session of random taps and keys. Every tenth of the run starts by bringing on one of the screens
/// in turn (menu, settings panel, house ad, message box, board); the rest is chance: taps on random points and on
/// random buttons, letters, Backspace, Enter and Escape, and now and then the board's answer typed whole, so that
/// puzzles get solved and the game moves on through its celebration and its levels. Stops by itself after its frames or its time, whichever
/// comes first; fails on the first exception, and reports managed memory after warm-up against the end.
/// </summary>
public static class Soak
{
    private const string Letters = "abcçdefgğhıijklmnoöprsştuüvyz";
    private static readonly string[] Keys = { "Backspace", "Enter", "Escape" };

    public static int Run(int frames, int seed, int width, int height, TimeSpan limit)
    {
        var random = new Random(seed);
        HeadlessHost host = Screens.Boot(width, height);
        // The headless host's log and shell keep everything they are given; over a long run they would be the growth.
        var log = new CountingLog();
        Engine.log = log;
        Engine.shell = new ForgetfulShell();
        Screen[] screens = Screens.All();
        var shown = new Dictionary<string, int>();
        var buttons = new List<SceneObject>();
        long warm = 0;
        (int objects, int components) warmTree = default;
        var samples = new List<long>();
        var clock = Stopwatch.StartNew();
        int frame = 0;
        try
        {
            for (; frame < frames && clock.Elapsed < limit; frame++)
            {
                if (frame % (frames / 10) == 0)
                {
                    screens[frame / (frames / 10) % (screens.Length - 1)].Prepare(host);
                }
                if (frame % 200 == 0)
                {
                    buttons.Clear();
                    Collect(host.Scene.root, buttons);
                }
                Feed(host, random, buttons);
                host.Scene.Step(1 / 60f);
                DrawWalk.Run(host.Scene);
                Note(shown);
                if (frame == frames / 10)
                {
                    warm = GC.GetTotalMemory(forceFullCollection: true);
                    warmTree = Tree(host.Scene.root);
                }
                if (frame > frames / 10 && frame % (frames / 10) == 0)
                {
                    samples.Add(GC.GetTotalMemory(forceFullCollection: true));
                }
            }
        }
        catch (Exception e)
        {
            Console.WriteLine($"soak: exception at frame {frame} (seed {seed}): {e}");
            return 1;
        }
        long end = GC.GetTotalMemory(forceFullCollection: true);
        Console.WriteLine($"soak of {frame} frames at {width}x{height} (seed {seed}) in {clock.Elapsed.TotalSeconds:0.0} s: no exception");
        samples.Add(end);
        Console.WriteLine($"  managed memory after warm-up {warm / 1024.0:0} KB, then at each tenth: {string.Join(" ", samples.Select(b => $"{b / 1024.0:0}"))} KB; end - warm-up {(end - warm) / 1024.0:+0;-0} KB");
        (int objects, int components) endTree = Tree(host.Scene.root);
        Console.WriteLine($"  scene after warm-up {warmTree.objects} objects with {warmTree.components} components, at the end {endTree.objects} with {endTree.components}");
        Console.WriteLine($"  puzzle reached: {Pref.getCurrentPuzzle() + 1} of {Puzzles.PUZZLE_COUNT}, gold {Pref.getGold()}");
        Console.WriteLine($"  log lines written: {log.Count}, the last: {log.Last}");
        Console.WriteLine($"  frames on each screen: {string.Join(", ", shown.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}"))}");
        return 0;
    }

    private static void Feed(HeadlessHost host, Random random, List<SceneObject> buttons)
    {
        double roll = random.NextDouble();
        Scene scene = host.Scene;
        if (roll < 0.04)
        {
            var at = new Vector2(random.Next(scene.width), random.Next(scene.height));
            scene.Enqueue(new InputEvent(InputKind.PointerDown, at));
            scene.Enqueue(new InputEvent(InputKind.PointerUp, at));
        }
        else if (roll < 0.08 && buttons.Count > 0)
        {
            Screens.Tap(host, buttons[random.Next(buttons.Count)]);
        }
        else if (roll < 0.10)
        {
            scene.Enqueue(new InputEvent(InputKind.Text, scene.pointerPosition, Letters[random.Next(Letters.Length)]));
        }
        else if (roll < 0.11)
        {
            Screens.Key(host, Keys[random.Next(Keys.Length)]);
        }
        else if (roll < 0.1105 && Game.gameGroup?.activeInHierarchy == true)
        {
            foreach (char c in Game.answer)
            {
                scene.Enqueue(new InputEvent(InputKind.Text, scene.pointerPosition, c));
            }
        }
    }

    private static (int objects, int components) Tree(SceneObject o)
    {
        (int objects, int components) sum = (1, o.components.Count);
        foreach (SceneObject c in o.children)
        {
            (int objects, int components) below = Tree(c);
            sum = (sum.objects + below.objects, sum.components + below.components);
        }
        return sum;
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        if (!o.activeSelf)
        {
            return;
        }
        if (o.GetComponent<IPointerHandler>() != null)
        {
            into.Add(o);
        }
        foreach (SceneObject c in o.children)
        {
            Collect(c, into);
        }
    }

    private static void Note(Dictionary<string, int> shown)
    {
        Count(shown, "menu", MainMenu.mainMenuGroup?.activeInHierarchy == true);
        Count(shown, "settings panel", MainMenu.settingsMenu?.activeInHierarchy == true);
        Count(shown, "board", Game.gameGroup?.activeInHierarchy == true);
        Count(shown, "message box", UIMessage.messageGroup?.activeInHierarchy == true);
        Count(shown, "house ad", (Engine.rewardedVideo as HouseAd)?.showing != null);
    }

    private static void Count(Dictionary<string, int> shown, string screen, bool on)
    {
        if (on)
        {
            shown[screen] = shown.GetValueOrDefault(screen) + 1;
        }
    }
}
