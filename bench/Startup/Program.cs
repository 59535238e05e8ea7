using Halka.Bench.Startup;

// dotnet run -c Release --project bench/Startup [-- ROUNDS] [--published [DIR]]
// Needs a display (Xvfb under CI). Runs the Release builds next to this project's own configuration; --published runs
// the game as a player starts it, from a launcher in front of its self-contained publish (made here, or DIR made
// before), against the empty window built and the empty window published alike.
int rounds = 9;
bool published = false;
string? publishedFolder = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--published")
    {
        published = true;
        if (i + 1 < args.Length && !args[i + 1].StartsWith('-') && !int.TryParse(args[i + 1], out _))
        {
            publishedFolder = args[++i];
        }
    }
    else if (int.TryParse(args[i], out int r) && r > 0)
    {
        rounds = r;
    }
    else
    {
        Console.Error.WriteLine($"unknown argument {args[i]}; usage: [ROUNDS] [--published [DIR]]");
        return 2;
    }
}
string configuration = AppContext.BaseDirectory.Contains("/Debug/") ? "Debug" : "Release";
string repo = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../.."));
string builtEmpty = Path.Combine(repo, $"bench/EmptyWindow/bin/{configuration}/net10.0/EmptyWindow");
using PublishedGame? publish = published ? PublishedGame.Make(repo, publishedFolder) : null;
string game = publish?.Launcher ?? Path.Combine(repo, $"src/Halka.Desktop/bin/{configuration}/net10.0/Halka.Desktop");
string data = Directory.CreateTempSubdirectory("halka-startup-").FullName;

Console.WriteLine(publish == null
    ? $"start-up, {rounds} rounds, game and empty window in turns ({configuration})"
    : $"start-up of the published game from its launcher, {rounds} rounds, in turns with the empty window built ({configuration}) and published");
foreach (string phase in new[] { "splash", "built" })
{
    var time = new List<(double game, double empty)>();
    var memory = new List<(double game, double empty)>();
    var timeToPublished = new List<(double game, double empty)>();
    var cpu = new List<(double game, double empty)>();
    var cpuToPublished = new List<(double game, double empty)>();
    var frames = new List<int>();
    // A first round, not counted, warms the disk cache for all and leaves the game's settings file, so that every
    // counted start is a returning player's, reading it.
    for (int i = 0; i <= rounds; i++)
    {
        Launch g = Launch.Run(game, "--data-dir", Path.Combine(data, phase), "--exit-after", phase);
        Launch e = Launch.Run(builtEmpty, g.Frames.ToString());
        Launch? p = publish == null ? null : Launch.Run(publish.EmptyWindow, g.Frames.ToString());
        if (i > 0)
        {
            frames.Add(g.Frames);
            time.Add((g.Milliseconds, e.Milliseconds));
            memory.Add((g.PeakKilobytes, e.PeakKilobytes));
            cpu.Add((g.CpuMilliseconds, e.CpuMilliseconds));
            if (p is Launch publishedEmpty)
            {
                timeToPublished.Add((g.Milliseconds, publishedEmpty.Milliseconds));
                cpuToPublished.Add((g.CpuMilliseconds, publishedEmpty.CpuMilliseconds));
            }
        }
    }
    string drawn = frames.Min() == frames.Max() ? $"{frames[0]}" : $"{frames.Min()}–{frames.Max()}";
    Report($"to the first frame {(phase == "splash" ? "of the splash" : "after initAll")} ({drawn} frames), ms", time);
    if (timeToPublished.Count > 0)
    {
        Report("  the same against the empty window published, ms", timeToPublished);
    }
    Report("processor time to that frame, ms", cpu);
    if (cpuToPublished.Count > 0)
    {
        Report("  the same against the empty window published, ms", cpuToPublished);
    }
    Report($"peak memory at that frame, MB", memory.Select(m => (m.game / 1024, m.empty / 1024)).ToList());
}
Directory.Delete(data, true);
return 0;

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
