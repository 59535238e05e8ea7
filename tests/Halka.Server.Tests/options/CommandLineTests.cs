/*
 * Starts the server as a process of its own and checks its exit code, its output and what it
 * leaves on disk. The help test compares folder listings taken before and after, next to a server
 * that is already running. The other test feeds one mistake at a time from WrongCommandLines and
 * expects a single error line. Folders are made fresh for each run, so that anything found in them
 * comes from the processes started here.
 */
using Halka.Server.Options;
using Halka.Server.Tests.Support;

namespace Halka.Server.Tests.Options;

/// <summary>The command line as an operator meets it: --help, and mistakes told before anything is touched.</summary>
public class CommandLineTests
{
    [Fact]
    public async Task Help_lists_every_option_with_its_default_and_exits_0_touching_nothing_beside_a_running_server()
    {
        // The default data folder comes from XDG_DATA_HOME: here one of this test's own, held by a running server.
        var home = Directory.CreateTempSubdirectory("halka-home-").FullName;
        var environment = new Dictionary<string, string>
            { ["HOME"] = home, ["XDG_DATA_HOME"] = Path.Combine(home, "share") };
        // Port 0 lets the system pick a free port, so parallel runs do not collide.
        await using var running = await ServerProcess.StartAsync(environment, "--urls", "http://127.0.0.1:0");
        // Taken once the server is up, so its own files are in the listing and only additions by
        // the help run would show.
        var before = Entries(home);
        var emptyHome = Directory.CreateTempSubdirectory("halka-home-").FullName;

        var help = await ServerProcess.RunToExitAsync(environment, "--help");
        var elsewhere = await ServerProcess.RunToExitAsync(
            new Dictionary<string, string> { ["HOME"] = emptyHome, ["XDG_DATA_HOME"] = Path.Combine(emptyHome, "share") },
            "--help", "--data-dir", Path.Combine(emptyHome, "data"));

        Assert.Equal(0, help.ExitCode);
        Assert.Equal("", help.Error);
        var lines = help.Output.Split('\n');
        // Going through the option table means a new option is checked without a change here. The
        // space after the name keeps a longer name that begins the same way from matching.
        foreach (var option in OptionTable.All)
            Assert.Contains(lines, l => l.TrimStart().StartsWith(option.Name + " ", StringComparison.Ordinal) && l.Contains("(default: "));
        // The default is shown as the resolved path under XDG_DATA_HOME, so it varies with the
        // environment.
        Assert.Contains(lines, l => l.Contains("--data-dir") && l.Contains(Path.Combine(home, "share", "halka-server")));
        Assert.Contains(lines, l => l.Contains("--bot-after") && l.Contains("(default: 20)"));
        // Compares paths only, not contents; that the running server still works is checked by the
        // request at the end.
        Assert.Equal(before, Entries(home));
        Assert.Equal(0, elsewhere.ExitCode);
        Assert.Empty(Entries(emptyHome));
        using var http = new HttpClient { BaseAddress = running.Http };
        Assert.Equal("ok", await http.GetStringAsync("/healthz/live"));
    }

    public static TheoryData<string[], string> WrongCommandLines => new()
    {
        { new[] { "--bot-afterr", "5" }, "unknown option --bot-afterr" },
        { new[] { "--bot-after", "soon" }, "--bot-after needs a number, not \"soon\"" },
        { new[] { "--bot-after", "-1" }, "--bot-after must be 0 or more" },
        { new[] { "--latest-version", "1.5" }, "--latest-version needs a whole number" },
        { new[] { "--answer-floor=-0.5" }, "--answer-floor must be 0 or more" },
        { new[] { "--redis" }, "--redis needs a value" },
        { new[] { "--puzzles", "--bot-after", "1" }, "--puzzles needs a value" },
        { new[] { "stray" }, "unexpected argument \"stray\"" },
        { new[] { "--metrics-urls", "http://127.0.0.1:0" }, "--metrics-urls needs http addresses with a port each" },
        { new[] { "--metrics-urls", "http://127.0.0.1" }, "--metrics-urls needs http addresses with a port each" },
        { new[] { "--urls", "http://127.0.0.1:5999", "--metrics-urls", "http://127.0.0.1:5999" }, "--metrics-urls needs a port of its own" },
        { new[] { "--trust-proxy", "nginx" }, "--trust-proxy needs loopback or IP addresses" },
        { new[] { "--trust-proxy", "127.0.0.1,10.0.0.0/33" }, "--trust-proxy needs loopback or IP addresses" },
        { new[] { "--trust-proxy", "," }, "--trust-proxy needs loopback or IP addresses" },
        { new[] { "--connect-limit", "-1" }, "--connect-limit must be 0 or more" },
        { new[] { "--register-limit", "many" }, "--register-limit needs a whole number" },
    };

    [Theory]
    [MemberData(nameof(WrongCommandLines))]
    public async Task A_wrong_command_line_is_one_line_naming_the_option_and_exit_2_before_anything_is_created(
        string[] wrong, string said)
    {
        // The parent exists but "not-yet" does not, so a server that made its folder before
        // checking the arguments would be caught.
        var dataDir = Path.Combine(Directory.CreateTempSubdirectory("halka-server-test-").FullName, "not-yet");

        // The valid --data-dir comes first, so the mistake has to be found further along the line
        // before that folder is used.
        var run = await ServerProcess.RunToExitAsync(new[] { "--data-dir", dataDir }.Concat(wrong).ToArray());

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(said, Assert.Single(run.ErrorLines));
        Assert.False(Directory.Exists(dataDir), "the data folder was created");
    }

    /// <summary>
    /// Sorted ordinally because the file system promises no order, and the two listings are
    /// compared item by item.
    /// </summary>
    private static string[] Entries(string folder) =>
        Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
}
