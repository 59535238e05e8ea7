using Halka;
using Halka.Bench.WindowFrames;
using Halka.Desktop;
using Halka.Platform;

// dotnet run -c Release --project bench/WindowFrames [-- ROUNDS FRAMES]   (needs a display; Xvfb will do)
// dotnet run -c Release --project bench/WindowFrames -- memory [ROUNDS [SECONDS]] [--base REPO] [--built-only]
//   (build bench/EmptyWindow too; with --base, REPO's Release build of the game runs in the same turns)
// dotnet run -c Release --project bench/WindowFrames -- decode [ROUNDS]   (no display needed)
if (args.Length > 0 && args[0] == "decode")
{
    FirstDecode.Run(args.Length > 1 ? int.Parse(args[1]) : 11);
    return;
}
if (args.Length > 1 && args[0] == "decode-once")
{
    FirstDecode.Child(args[1]);
    return;
}
if (args.Length > 0 && args[0] == "memory")
{
    string[] numbers = args.Skip(1).TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
    int at = Array.IndexOf(args, "--base");
    PeakMemory.Run(numbers.Length > 0 ? int.Parse(numbers[0]) : 5,
        numbers.Length > 1 ? double.Parse(numbers[1], System.Globalization.CultureInfo.InvariantCulture) : 60,
        at > 0 && at + 1 < args.Length ? args[at + 1] : null, args.Contains("--built-only"));
    return;
}
int rounds = args.Length > 0 ? int.Parse(args[0]) : 7;
int frames = args.Length > 1 ? int.Parse(args[1]) : 180;
string data = Directory.CreateTempSubdirectory("halka-window-bench-").FullName;
var log = new MemoryLog();
var scene = new Scene(1080, 1920);
Engine.scene = scene;
Engine.log = log;
Engine.audio = new MonoGameAudio(log);
Engine.content = new ContentStore(ContentStore.defaultRoot);
Engine.dataDirectory = data;
Engine.preferences = new FilePreferenceStore(data);
scene.Start(GameRoot.Create());
// Into the board, the first-time help closed; nothing is solved, so the board stays at rest.
InputScript input = InputScript.Parse("1.5 tap 500 360\n3.2 key Enter\n");
using (var window = new FrameWindow(scene, input, rounds, frames))
{
    window.Run();
    Report(window.Results, rounds, frames);
}
Directory.Delete(data, true);

static void Report(IReadOnlyList<Segment> segments, int rounds, int frames)
{
    static double Median(IEnumerable<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
    var game = segments.Where(s => s.What == "game").ToList();
    var bare = segments.Where(s => s.What == "bare").ToList();
    var ratios = game.Zip(bare, (g, b) => g.CpuMicros / b.CpuMicros).ToList();
    var full = segments.Where(s => s.What == "full-size target").ToList();
    var fullRatios = full.Zip(bare, (f, b) => f.CpuMicros / b.CpuMicros).ToList();
    Segment taps = segments.Single(s => s.What == "taps");
    Console.WriteLine($"window 540x960 on the board, animating (a tap, the eraser or a shuffle every half second), {rounds} rounds of {frames} frames, game, bare SpriteBatch loop and that loop through a full-size target in turns");
    Console.WriteLine($"  whole-process CPU per frame: game {Median(game.Select(g => g.CpuMicros)):0} µs, bare loop {Median(bare.Select(b => b.CpuMicros)):0} µs, ratio {Median(ratios):0.00}× (spread {ratios.Min():0.00}–{ratios.Max():0.00})");
    Console.WriteLine($"  the bare loop through a 1080x1920 render target: {Median(full.Select(f => f.CpuMicros)):0} µs, ratio to the bare loop {Median(fullRatios):0.00}× (spread {fullRatios.Min():0.00}–{fullRatios.Max():0.00})");
    Console.WriteLine($"  main-thread bytes per frame: game {Median(game.Select(g => g.Bytes)):0.0} (highest {game.Max(g => g.Bytes):0.0}), bare loop {Median(bare.Select(b => b.Bytes)):0.0}");
    Console.WriteLine($"  while letters are tapped and erased: {taps.Bytes:0.0} B per frame on average, {taps.CpuMicros:0} µs CPU");
}
