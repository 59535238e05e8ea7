/*
 * Turns the desktop game's command-line arguments into one settable object that DesktopGame.Run
 * reads. Parse starts from the defaults in the property initialisers, walks the arguments once
 * from left to right and overwrites what each option names, so a repeated option's last value
 * wins. Sizes and the server address go through helpers of their own, and the data folder is
 * settled after the loop. Bad input surfaces as an ArgumentException whose message names the
 * option, and no options object is returned then. Parsing opens no file and creates no folder;
 * paths are kept as given.
 */
using System.Globalization;

namespace Halka.Desktop;

/// <summary>The command line of the desktop game.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// The defaults quoted here are plain text, not taken from the properties: 1080x1920, 540x960,
    /// 3 and 300 repeat the initialisers below, so change both together. The closing quotes'
    /// indentation is stripped from each line.
    /// </summary>
    public const string Usage = """
        Harf Halkası, a Turkish word and trivia puzzle game.

        Usage: Halka.Desktop [options]

          --data-dir DIR       where preferences and the log are kept
                               (default: $XDG_DATA_HOME/halka, else ~/.local/share/halka;
                               on Windows %APPDATA%\halka)
          --size WxH           the logical screen in pixels (default 1080x1920)
          --window WxH         the window's starting size (default: the size it had
                               when last closed, else 540x960)
          --screenshot FILE    run --seconds of game time, save the frame as PNG and exit
          --seconds S          game time before the screenshot (default 3)
          --input FILE         a script of timed input, one line each:
                                 SECONDS tap X Y      X and Y in virtual units (0..1000)
                                 SECONDS type TEXT    types TEXT as the keyboard would
                                 SECONDS key NAME     Backspace, Enter, Escape or F11
                               lines starting with # are comments
          --server URL         the game server, http://HOST:PORT or https://HOST:PORT
                               (default: the one the build names)
          --notification ID    the game was opened from reminder ID
          --notify-due         show the reminders whose time has come through the
                               desktop's notifications (on Windows, in a box),
                               wait for a click, and exit
          --notify-wait S      how long --notify-due waits for a click (default 300)
          --exit-after WHEN    end right after the first frame drawn of the splash
                               (splash), of the built game (built), or after that
                               many seconds of game time, printing the frames
                               drawn and the peak memory; for benchmarks
          --draw-list FILE     with --screenshot, write the file of every picture
                               drawn in the saved frame, one a line; for tests
          --verbose            write the log to standard error too
          --help               show this text

        F11 switches fullscreen on and off.
        """;

    /// <summary>
    /// Empty until Parse fills it in, so code that builds the options by hand must set it:
    /// DesktopGame.Run puts the log, the settings and the reminders under it.
    /// </summary>
    public string DataDirectory { get; set; } = "";
    public int LogicalWidth { get; set; } = 1080;
    public int LogicalHeight { get; set; } = 1920;
    /// <summary>
    /// Run divides the window's size by the logical one to decide whether pictures are decoded at
    /// half size; the defaults give 540 / 1080 = 960 / 1920 = 0.5.
    /// </summary>
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    /// <summary>Set by <c>--window</c>, which wins over the size the window remembers.</summary>
    public bool WindowSizeGiven { get; set; }
    /// <summary>
    /// When set, Run also keeps the prefetched pictures at full size, whatever the window's size.
    /// </summary>
    public string? ScreenshotPath { get; set; }
    public float Seconds { get; set; } = 3;
    /// <summary>
    /// Only the path is kept here. Run reads and parses the script before any window is made, and
    /// returns 2 if that fails.
    /// </summary>
    public string? InputPath { get; set; }
    public int? NotificationId { get; set; }
    public bool NotifyDue { get; set; }
    public float NotifyWait { get; set; } = 300;
    /// <summary>
    /// The text as typed, for a number too: "2.5" is kept here and also sets ExitAfterSeconds to
    /// 2.5.
    /// </summary>
    public string? ExitAfter { get; set; }
    /// <summary>Set when <c>--exit-after</c> names a number of seconds of game time rather than a frame.</summary>
    public float? ExitAfterSeconds { get; set; }
    public string? DrawListPath { get; set; }
    public bool Verbose { get; set; }
    public Uri? Server { get; set; }
    public bool Help { get; set; }

    public static DesktopOptions Parse(string[] args)
    {
        var o = new DesktopOptions();
        string? dataDirectory = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Moves the loop's own index on, so the value is not read again as an option. Whatever
            // follows is taken, even if it starts with dashes: "--input --verbose" makes
            // "--verbose" the path.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{arg} needs a value");
            switch (arg)
            {
                case "--data-dir": dataDirectory = Next(); break;
                case "--size": (o.LogicalWidth, o.LogicalHeight) = ParseSize(arg, Next()); break;
                case "--window":
                    (o.WindowWidth, o.WindowHeight) = ParseSize(arg, Next());
                    o.WindowSizeGiven = true;
                    break;
                case "--screenshot": o.ScreenshotPath = Next(); break;
                case "--seconds":
                    // The invariant culture keeps the point as the decimal mark; under a Turkish
                    // locale "2.5" would otherwise not read as two and a half.
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) || seconds < 0)
                    {
                        throw new ArgumentException("--seconds needs a number of seconds, 0 or more");
                    }
                    o.Seconds = seconds;
                    break;
                case "--input": o.InputPath = Next(); break;
                case "--server": o.Server = ParseServer(Next()); break;
                case "--notification":
                    // NumberStyles.None admits digits alone, so a sign or a space fails the parse,
                    // and the second test is left to refuse 0.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int id) || id < 1)
                    {
                        throw new ArgumentException("--notification needs a reminder id, 1 or more");
                    }
                    o.NotificationId = id;
                    break;
                case "--notify-due": o.NotifyDue = true; break;
                case "--notify-wait":
                    // Written as a negated comparison so that NaN, which parses as a float but
                    // compares false with everything, is refused as well.
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float wait) || !(wait >= 0))
                    {
                        throw new ArgumentException("--notify-wait needs a number of seconds, 0 or more");
                    }
                    o.NotifyWait = wait;
                    break;
                case "--exit-after":
                    o.ExitAfter = Next();
                    // Zero and negative numbers fail this test, fall through to the name check and
                    // are refused there.
                    if (float.TryParse(o.ExitAfter, NumberStyles.Float, CultureInfo.InvariantCulture, out float after) && after > 0)
                    {
                        o.ExitAfterSeconds = after;
                    }
                    else if (o.ExitAfter is not ("splash" or "built"))
                    {
                        throw new ArgumentException("--exit-after needs splash, built or a number of seconds");
                    }
                    break;
                case "--draw-list": o.DrawListPath = Next(); break;
                case "--verbose": o.Verbose = true; break;
                // Parsing goes on after this, so a bad option later in the line still throws.
                case "--help" or "-h": o.Help = true; break;
                default: throw new ArgumentException($"unknown option {arg}");
            }
        }
        // The default is worked out only when no folder was given, so the environment is not
        // consulted otherwise.
        o.DataDirectory = dataDirectory ?? DefaultDataDirectory();
        return o;
    }

    /// <summary>The desktop's usual place for application data: the roaming application data on Windows, XDG's elsewhere.</summary>
    public static string DefaultDataDirectory()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "halka");
        }
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // An empty variable counts as unset; otherwise the result would be a relative "halka"
        // under the current directory. With /srv/data the folder is /srv/data/halka.
        string baseDir = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(baseDir, "halka");
    }

    private static (int, int) ParseSize(string option, string value)
    {
        // Lower-casing first lets "1080X1920" through. "800x600x2" splits into three parts and is
        // refused, as is a side outside 1..16384.
        string[] parts = value.ToLowerInvariant().Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w > 0 && h > 0 && w <= 16384 && h <= 16384)
        {
            return (w, h);
        }
        throw new ArgumentException($"{option} needs WIDTHxHEIGHT, such as 1080x1920");
    }

    private static Uri ParseServer(string text)
    {
        if (Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.AbsolutePath == "/" && string.IsNullOrEmpty(uri.Query))
        {
            return uri;
        }
        throw new ArgumentException($"--server needs an address such as http://127.0.0.1:5080, not {text}");
    }
}
