using Halka.Bench.Startup;

// dotnet run -c Release --project bench/Startup [-- ROUNDS]
// Needs a display (Xvfb under CI). Runs the Release builds next to this project's own configuration.
int rounds = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 9;
string configuration = AppContext.BaseDirectory.Contains("/Debug/") ? "Debug" : "Release";
string repo = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../.."));
string game = Path.Combine(repo, $"src/Halka.Desktop/bin/{configuration}/net10.0/Halka.Desktop");
string empty = Path.Combine(repo, $"bench/EmptyWindow/bin/{configuration}/net10.0/EmptyWindow");
string data = Directory.CreateTempSubdirectory("halka-startup-").FullName;

Console.WriteLine($"start-up, {rounds} rounds, game and empty window in turns ({configuration})");
foreach (string phase in new[] { "splash", "built" })
{
    var time = new List<(double game, double empty)>();
    var memory = new List<(double game, double empty)>();
    var frames = new List<int>();
    // A first pair, not counted, warms the disk cache for both and leaves the game's settings file, so that every
    // counted start is a returning player's, reading it.
    for (int i = 0; i <= rounds; i++)
    {
        Launch g = Launch.Run(game, "--data-dir", Path.Combine(data, phase), "--exit-after", phase);
        Launch e = Launch.Run(empty, g.Frames.ToString());
        if (i > 0)
        {
            frames.Add(g.Frames);
            time.Add((g.Milliseconds, e.Milliseconds));
            memory.Add((g.PeakKilobytes, e.PeakKilobytes));
        }
    }
    string drawn = frames.Min() == frames.Max() ? $"{frames[0]}" : $"{frames.Min()}–{frames.Max()}";
    Report($"to the first frame {(phase == "splash" ? "of the splash" : "after initAll")} ({drawn} frames), ms", time);
    Report($"peak memory at that frame, MB", memory.Select(m => (m.game / 1024, m.empty / 1024)).ToList());
}
Directory.Delete(data, true);

static void Report(string what, List<(double game, double empty)> pairs)
{
    double Median(IEnumerable<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
    var ratios = pairs.Select(p => p.game / p.empty).ToList();
    Console.WriteLine($"  {what,-52} game {Median(pairs.Select(p => p.game)),7:0.0}  empty {Median(pairs.Select(p => p.empty)),7:0.0}  ratio {Median(ratios):0.00}× (spread {ratios.Min():0.00}–{ratios.Max():0.00})");
}
