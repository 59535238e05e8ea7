using Halka.Headless;
using Halka.Platform;

namespace Halka.Bench.Frames;

/// <summary>
/// Allocation and CPU per headless frame on every screen, rounds in turns with the bare copy of the same screen.
/// A round is a warm frame run, then the measured frames; the copy is made fresh for each round.
/// </summary>
public static class ScreenFrames
{
    /// <summary>Online against a stub that answers the account check, or offline, where it is retried ever later (a second, then twice as long each time, up to a minute).</summary>
    public static void Run(int rounds, int frames, bool online)
    {
        if (online)
        {
            using var stub = new AccountStub();
            Run(rounds, frames, Screens.Boot(server: stub.Address), "online: the account check answered");
            return;
        }
        Run(rounds, frames, Screens.Boot(), "offline: no server, the account retried ever later");
    }

    private static void Run(int rounds, int frames, HeadlessHost host, string how)
    {
        Console.WriteLine($"headless frames, {how}; {rounds} rounds of {frames} frames each, game and bare copy in turns (step + drawing walk)");
        Console.WriteLine("each screen is first warmed by as many rounds, unmeasured but for their bytes: what is met for the first time in a run");
        Console.WriteLine("(texts laid out, glyphs at new sizes, the first video's pulse, the account's reply) falls there. B/frame: the mean over every measured frame");
        Console.WriteLine($"{"screen",-16} {"objects",8} {"game B/frame",13} {"B/input frame",14} {"warm-up B",12} {"copy B/frame",13} {"game µs",9} {"copy µs",9} {"CPU ratio",10} {"spread",14}");
        foreach (Screen screen in Screens.All())
        {
            long warm = 0;
            for (int r = 0; r < rounds; r++)
            {
                screen.Prepare(host);
                warm += MeasureGame(host, screen, frames).TotalBytes;
            }
            var bytes = new Figures();
            var inputBytes = new List<double>();
            var micros = new Figures();
            int objects = 0;
            for (int r = 0; r < rounds; r++)
            {
                screen.Prepare(host);
                Scene copy = BareCopy.Of(host.Scene);
                objects = Count(host.Scene.root);
                FrameCost.Measure(copy, 10);
                FrameRun game = MeasureGame(host, screen, frames);
                FrameRun bare = FrameCost.Measure(copy, frames);
                bytes.Add(game.QuietBytes, bare.QuietBytes);
                inputBytes.Add(game.InputBytes);
                micros.Add(game.Micros, bare.Micros);
            }
            (double ratio, double low, double high) = micros.Ratio();
            Console.WriteLine($"{screen.Name,-16} {objects,8} {bytes.GameMean,13:0.00} {(screen.PerFrame == null ? "-" : inputBytes.Average().ToString("0")),14} {warm,12} {bytes.BaselineMean,13:0.0} {micros.GameMedian,9:0.0} {micros.BaselineMedian,9:0.0} {ratio,9:0.00}× {low,6:0.00}–{high,-6:0.00}");
        }
    }

    private static FrameRun MeasureGame(HeadlessHost host, Screen screen, int frames) =>
        FrameCost.Measure(host.Scene, frames, screen.PerFrame is { } perFrame ? f => perFrame(host, f) : null);

    private static int Count(SceneObject o)
    {
        int n = 1;
        foreach (SceneObject c in o.children)
        {
            n += Count(c);
        }
        return n;
    }
}
