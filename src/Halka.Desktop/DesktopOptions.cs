using System.Globalization;

namespace Halka.Desktop;

/// <summary>The command line of the desktop game.</summary>
public sealed class DesktopOptions
{
    public const string Usage = """
        Harf Halkası, a Turkish word and trivia puzzle game.

        Usage: Halka.Desktop [options]

          --data-dir DIR       where preferences and the log are kept
                               (default: $XDG_DATA_HOME/halka, else ~/.local/share/halka)
          --size WxH           the logical screen in pixels (default 1080x1920)
          --window WxH         the window's starting size (default 540x960)
          --screenshot FILE    run --seconds of game time, save the frame as PNG and exit
          --seconds S          game time before the screenshot (default 3)
          --input FILE         a script of timed input, one line each:
                                 SECONDS tap X Y      X and Y in virtual units (0..1000)
                                 SECONDS type TEXT    types TEXT as the keyboard would
                                 SECONDS key NAME     Backspace, Enter, Escape or F11
                               lines starting with # are comments
          --exit-after WHEN    end right after the first frame drawn of the splash
                               (splash) or of the built game (built), printing
                               the frames drawn and the peak memory; for benchmarks
          --verbose            write the log to standard error too
          --help               show this text

        F11 switches fullscreen on and off.
        """;

    public string dataDirectory;
    public int logicalWidth = 1080;
    public int logicalHeight = 1920;
    public int windowWidth = 540;
    public int windowHeight = 960;
    public string screenshotPath;
    public float seconds = 3;
    public string inputPath;
    public string exitAfter;
    public bool verbose;
    public bool help;

    public static DesktopOptions Parse(string[] args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{arg} needs a value");
            switch (arg)
            {
                case "--data-dir": o.dataDirectory = Next(); break;
                case "--size": (o.logicalWidth, o.logicalHeight) = ParseSize(arg, Next()); break;
                case "--window": (o.windowWidth, o.windowHeight) = ParseSize(arg, Next()); break;
                case "--screenshot": o.screenshotPath = Next(); break;
                case "--seconds":
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out o.seconds) || o.seconds < 0)
                    {
                        throw new ArgumentException("--seconds needs a number of seconds, 0 or more");
                    }
                    break;
                case "--input": o.inputPath = Next(); break;
                case "--exit-after":
                    o.exitAfter = Next();
                    if (o.exitAfter is not ("splash" or "built"))
                    {
                        throw new ArgumentException("--exit-after needs splash or built");
                    }
                    break;
                case "--verbose": o.verbose = true; break;
                case "--help" or "-h": o.help = true; break;
                default: throw new ArgumentException($"unknown option {arg}");
            }
        }
        o.dataDirectory ??= DefaultDataDirectory();
        return o;
    }

    /// <summary>The desktop's usual place for application data.</summary>
    public static string DefaultDataDirectory()
    {
        string xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(baseDir, "halka");
    }

    private static (int, int) ParseSize(string option, string value)
    {
        string[] parts = value.ToLowerInvariant().Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w > 0 && h > 0 && w <= 16384 && h <= 16384)
        {
            return (w, h);
        }
        throw new ArgumentException($"{option} needs WIDTHxHEIGHT, such as 1080x1920");
    }
}
