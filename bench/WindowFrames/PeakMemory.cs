using System.Diagnostics;
using System.Globalization;

namespace Halka.Bench.WindowFrames;

/// <summary>
/// Peak resident memory of the game against the empty window, started in turns as separate processes: at the frame
/// after the game is built, and after a minute of scripted play (the empty window showing as many frames). Each
/// counted start of the game is a returning player's, with the settings a first start left. The empty window drawing
/// two pictures runs in the same turns: the floor any textured drawing sets, which the bare window never pays. With a
/// base (another checkout's Release build of the game) that build runs in the same turns too, its own data folders
/// beside this one's, so that a change is measured against the code before it on the same noise.
/// </summary>
public static class PeakMemory
{
    public static void Run(int rounds, double playSeconds, string? baseRepo = null, bool builtOnly = false)
    {
        string configuration = AppContext.BaseDirectory.Contains("/Debug/") ? "Debug" : "Release";
        string repo = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../.."));
        string game = GameIn(repo, configuration);
        string? baseGame = baseRepo == null ? null : GameIn(Path.GetFullPath(baseRepo), configuration);
        string empty = Path.Combine(repo, $"bench/EmptyWindow/bin/{configuration}/net10.0/EmptyWindow");
        string data = Directory.CreateTempSubdirectory("halka-memory-").FullName;
        string script = Path.Combine(data, "play.txt");
        File.WriteAllText(script, PlayScript.Minute(playSeconds));
        string seconds = playSeconds.ToString(CultureInfo.InvariantCulture);
        Console.WriteLine($"peak memory, {rounds} rounds, game{(baseGame == null ? "" : ", base")} and empty window in turns ({configuration}{(baseGame == null ? "" : $"; base {baseGame}")})");
        foreach (string phase in builtOnly ? new[] { "built" } : new[] { "built", "play" })
        {
            var rows = new List<(double game, double? base_, double empty, double sprites)>();
            for (int i = 0; i <= rounds; i++)
            {
                (int frames, long peakKb) Peak(string program, string which)
                {
                    // A returning player's data folder, left by a first start that is not counted; for play a fresh
                    // one each round, so that every minute starts on the same board with the same gold.
                    string folder = Path.Combine(data, phase == "built" ? $"{which}-built" : $"{which}-{phase}-{i}");
                    if (i == 0 || phase == "play")
                    {
                        Launch(program, "--data-dir", folder, "--exit-after", "built");
                    }
                    return phase == "built"
                        ? Launch(program, "--data-dir", folder, "--exit-after", "built")
                        : Launch(program, "--data-dir", folder, "--exit-after", seconds, "--input", script);
                }
                // The two builds take turns at going first, so that neither always follows the empty windows.
                long? baseKb = baseGame != null && i % 2 == 1 ? Peak(baseGame, "base").peakKb : null;
                (int frames, long gameKb) = Peak(game, "game");
                baseKb ??= baseGame == null ? null : Peak(baseGame, "base").peakKb;
                string shown = frames.ToString(CultureInfo.InvariantCulture);
                (_, long emptyKb) = Launch(empty, shown);
                (_, long spritesKb) = Launch(empty, shown, "--sprites");
                if (i > 0)
                {
                    rows.Add((gameKb / 1024.0, baseKb / 1024.0, emptyKb / 1024.0, spritesKb / 1024.0));
                }
            }
            string what = phase == "built" ? "at the built frame" : $"after {playSeconds:0} s of play";
            Report(what, "game", rows.Select(r => (r.game, r.empty)).ToList());
            if (baseGame != null)
            {
                Report("", "base", rows.Select(r => (r.base_!.Value, r.empty)).ToList());
                var ratios = rows.Select(r => r.game / r.base_!.Value).ToList();
                Console.WriteLine($"  {"",-24} game / base {Median(ratios):0.000}× (spread {ratios.Min():0.000}–{ratios.Max():0.000}), {Median(rows.Select(r => r.game - r.base_!.Value)):+0.0;-0.0;0.0} MiB");
            }
            Report("", "empty drawing two pictures", rows.Select(r => (r.sprites, r.empty)).ToList());
            Console.WriteLine($"  {"",-24} empty window {Median(rows.Select(r => r.empty)),6:0.0} MiB");
        }
        Directory.Delete(data, true);
    }

    private static string GameIn(string repo, string configuration) => Path.Combine(repo, $"src/Halka.Desktop/bin/{configuration}/net10.0/Halka.Desktop");

    private static void Report(string what, string who, List<(double peak, double empty)> rows)
    {
        var ratios = rows.Select(r => r.peak / r.empty).ToList();
        Console.WriteLine($"  {what,-24} {who} {Median(rows.Select(r => r.peak)),6:0.0} MiB  ratio {Median(ratios):0.00}× (spread {ratios.Min():0.00}–{ratios.Max():0.00})");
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
        return (int.Parse(parts[1], CultureInfo.InvariantCulture), long.Parse(parts[3], CultureInfo.InvariantCulture));
    }
}
