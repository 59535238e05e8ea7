using System.Diagnostics;

namespace Halka.Bench.WindowFrames;

/// <summary>
/// Peak resident memory of the game against the empty window, started in turns as separate processes: at the frame
/// after the game is built, and after a minute of scripted play (the empty window showing as many frames). Each
/// counted start of the game is a returning player's, with the settings a first start left. The empty window drawing
/// two pictures runs in the same turns: the floor any textured drawing sets, which the bare window never pays.
/// </summary>
public static class PeakMemory
{
    public static void Run(int rounds, double playSeconds)
    {
        string configuration = AppContext.BaseDirectory.Contains("/Debug/") ? "Debug" : "Release";
        string repo = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../.."));
        string game = Path.Combine(repo, $"src/Halka.Desktop/bin/{configuration}/net10.0/Halka.Desktop");
        string empty = Path.Combine(repo, $"bench/EmptyWindow/bin/{configuration}/net10.0/EmptyWindow");
        string data = Directory.CreateTempSubdirectory("halka-memory-").FullName;
        string script = Path.Combine(data, "play.txt");
        File.WriteAllText(script, PlayScript.Minute(playSeconds));
        Console.WriteLine($"peak memory, {rounds} rounds, game and empty window in turns ({configuration})");
        foreach (string phase in new[] { "built", "play" })
        {
            var pairs = new List<(double game, double empty, double sprites)>();
            for (int i = 0; i <= rounds; i++)
            {
                // A returning player's data folder, left by a first start that is not counted; for play a fresh one
                // each round, so that every minute starts on the same board with the same gold.
                string folder = Path.Combine(data, phase == "built" ? phase : $"{phase}-{i}");
                if (i == 0 || phase == "play")
                {
                    Launch(game, "--data-dir", folder, "--exit-after", "built");
                }
                (int frames, long gameKb) = phase == "built"
                    ? Launch(game, "--data-dir", folder, "--exit-after", "built")
                    : Launch(game, "--data-dir", folder, "--exit-after", playSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input", script);
                string shown = frames.ToString(System.Globalization.CultureInfo.InvariantCulture);
                (_, long emptyKb) = Launch(empty, shown);
                (_, long spritesKb) = Launch(empty, shown, "--sprites");
                if (i > 0)
                {
                    pairs.Add((gameKb / 1024.0, emptyKb / 1024.0, spritesKb / 1024.0));
                }
            }
            var ratios = pairs.Select(p => p.game / p.empty).ToList();
            var floors = pairs.Select(p => p.sprites / p.empty).ToList();
            Console.WriteLine($"  {(phase == "built" ? "at the built frame" : $"after {playSeconds:0} s of play"),-24} game {Median(pairs.Select(p => p.game)),6:0.0} MiB  empty {Median(pairs.Select(p => p.empty)),6:0.0} MiB  ratio {Median(ratios):0.00}× (spread {ratios.Min():0.00}–{ratios.Max():0.00})");
            Console.WriteLine($"  {"",-24} empty drawing two pictures {Median(pairs.Select(p => p.sprites)),6:0.0} MiB  ratio {Median(floors):0.00}× (spread {floors.Min():0.00}–{floors.Max():0.00})");
        }
        Directory.Delete(data, true);
    }

    private static double Median(IEnumerable<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>Runs a program that ends with the game's --exit-after report; its frames drawn and peak memory.</summary>
    private static (int frames, long peakKb) Launch(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        using Process p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        string? line = output.Split('\n').FirstOrDefault(l => l.StartsWith("frames ", StringComparison.Ordinal));
        if (p.ExitCode != 0 || line == null)
        {
            throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', arguments)} ended with {p.ExitCode} and no report: {output}");
        }
        string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return (int.Parse(parts[1]), long.Parse(parts[3]));
    }
}
