using System.Diagnostics;
using System.Text.RegularExpressions;
using StbImageSharp;
using Xunit.Abstractions;

namespace Halka.Desktop.Tests;

/// <summary>
/// packaging/deb/build makes a package lintian finds no error in, holding the program, its command, menu entry,
/// icons, man page and copyright; apt-get installs it on this machine, the game starts from /usr/games/halka, and
/// apt-get purge takes every file of it away again.
/// </summary>
[Collection(PublishedBuildCollection.Name)]
public sealed partial class DebianPackageTests
{
    private static readonly int[] IconSizes = { 16, 32, 48, 64, 128, 256, 512 };

    private readonly PublishedBuild build;
    private readonly ITestOutputHelper output;

    public DebianPackageTests(PublishedBuild build, ITestOutputHelper output)
    {
        Assert.True(build.Failure == null, build.Failure);
        this.build = build;
        this.output = output;
    }

    [Fact]
    public async Task The_package_holds_every_piece_and_lintian_finds_no_error()
    {
        string deb = await BuildPackageAsync();

        var (listed, files, listErrors) = await RunAsync("dpkg-deb", "--contents", deb);
        Assert.True(listed == 0, listErrors);
        string[] expected =
        [
            "-rwxr-xr-x root/root ./usr/games/halka",
            "-rwxr-xr-x root/root ./usr/lib/halka/Halka.Desktop",
            "-rw-r--r-- root/root ./usr/lib/halka/Content/fonts/abaku.ttf",
            "-rw-r--r-- root/root ./usr/lib/halka/libcoreclr.so",
            "-rw-r--r-- root/root ./usr/share/applications/halka-game.desktop",
            "-rw-r--r-- root/root ./usr/share/man/man6/halka.6.gz",
            "-rw-r--r-- root/root ./usr/share/doc/halka/copyright",
            "-rw-r--r-- root/root ./usr/share/doc/halka/changelog.gz",
            .. IconSizes.Select(s => $"-rw-r--r-- root/root ./usr/share/icons/hicolor/{s}x{s}/apps/halka-game.png"),
        ];
        // dpkg-deb lists mode, owner, size, date and path; the size and date are left out here.
        string[] entries = files.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => ListedEntry().Replace(l, "$1 $2 $3")).ToArray();
        foreach (string entry in expected)
        {
            Assert.Contains(entry, entries);
        }

        // Every tag down to the pedantic ones is printed for the record; an error or a warning fails, since a warning
        // has to be mended or explained in packaging/deb/lintian-overrides.
        var (code, lintian, lintianErrors) = await RunAsync("lintian", "--pedantic", "-I", "-E", "--fail-on", "error,warning", deb);
        output.WriteLine(lintian + lintianErrors);
        Assert.True(code == 0, $"lintian finds errors or warnings ({code}):\n{lintian}{lintianErrors}");
    }

    [Fact]
    public async Task The_copyright_carries_the_fonts_licence_and_the_man_page_every_option()
    {
        string deb = await BuildPackageAsync();
        string unpacked = Directory.CreateTempSubdirectory("halka-deb-files-").FullName;
        var (code, _, errors) = await RunAsync("dpkg-deb", "--extract", deb, unpacked);
        Assert.True(code == 0, errors);

        string copyright = File.ReadAllText(Path.Combine(unpacked, "usr", "share", "doc", "halka", "copyright"));
        Assert.Contains("Files: usr/lib/halka/Content/fonts/abaku.ttf", copyright);
        Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", copyright);
        // The font licence file also covers Debian's packaging of the font, which the game does not ship.
        Assert.DoesNotContain("debian/*", copyright);

        var (man, page, manErrors) = await RunAsync("man", "--warnings", "-l", Path.Combine(unpacked, "usr", "share", "man", "man6", "halka.6.gz"));
        Assert.True(man == 0 && manErrors.Length == 0, $"man finds fault with halka.6 ({man}): {manErrors}");
        foreach (Match option in UsageOption().Matches(DesktopOptions.Usage))
        {
            // groff sets hyphens and minus signs apart on a UTF-8 terminal.
            Assert.Contains(option.Value, page.Replace('\u2010', '-').Replace('\u2212', '-'));
        }
    }

    [SkippableFact]
    public async Task Apt_installs_the_package_the_game_starts_from_usr_games_and_purge_leaves_nothing()
    {
        Skip.If(Environment.UserName != "root", "installing a package needs root (tests/run in CI runs as root)");
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "the window needs a display: run the tests with tests/run, which starts a virtual one");
        var (was, _, _) = await RunAsync("dpkg-query", "--status", "halka");
        Assert.True(was != 0, "a package halka is installed on this machine already; the test would replace and then purge it");
        string deb = await BuildPackageAsync();
        string data = Directory.CreateTempSubdirectory("halka-deb-run-").FullName;
        string png = Path.Combine(data, "shot.png");
        try
        {
            var (installed, installOutput, installErrors) = await Apt("install", deb);
            Assert.True(installed == 0, $"apt-get install failed ({installed}): {installOutput}{installErrors}");

            var (code, _, errors) = await DesktopRun.RunNativeAsync("/usr/games/halka", data, "--data-dir", data, "--screenshot", png, "--seconds", "3");
            Assert.True(code == 0, $"/usr/games/halka failed ({code}): {errors}");
            using FileStream file = File.OpenRead(png);
            ImageResult image = ImageResult.FromStream(file, ColorComponents.RedGreenBlue);
            Assert.Equal((1080, 1920), (image.Width, image.Height));
            Assert.True(WindowSmokeTests.DistinctColours(image.Data) > 16, "the screenshot is blank");
        }
        finally
        {
            var (purged, purgeOutput, purgeErrors) = await Apt("purge", "halka");
            Assert.True(purged == 0, $"apt-get purge failed ({purged}): {purgeOutput}{purgeErrors}");
        }
        foreach (string path in new[] { "/usr/lib/halka", "/usr/games/halka", "/usr/share/applications/halka-game.desktop", "/usr/share/doc/halka", "/usr/share/man/man6/halka.6.gz" })
        {
            Assert.False(Path.Exists(path), $"{path} is still there after the purge");
        }
        var (status, _, _) = await RunAsync("dpkg-query", "--status", "halka");
        Assert.NotEqual(0, status);
    }

    private async Task<string> BuildPackageAsync()
    {
        string folder = Directory.CreateTempSubdirectory("halka-deb-").FullName;
        var (code, made, errors) = await RunAsync("sh", Path.Combine(DesktopRun.Repository, "packaging", "deb", "build"), "--build", build.Folder, "--out", folder);
        Assert.True(code == 0, $"packaging/deb/build failed ({code}): {made}{errors}");
        string deb = made.Trim();
        Assert.Matches(@"/halka_\d+\.\d+\.\d+_amd64\.deb$", deb);
        return deb;
    }

    /// <summary>apt-get, waiting for the package database while another apt-get on this machine holds it.</summary>
    private static Task<(int, string, string)> Apt(string command, string what) =>
        RunAsync("apt-get", "-y", "-q", "-o", "DPkg::Lock::Timeout=300", command, what);

    private static async Task<(int, string, string)> RunAsync(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DEBIAN_FRONTEND"] = "noninteractive";
        // man lays the page out for a terminal this wide, so that an option never breaks across lines.
        start.Environment["MANWIDTH"] = "200";
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        return (process.ExitCode, await output, await errors);
    }

    [GeneratedRegex(@"^(\S+) (\S+)\s+\d+ \S+ \S+ (.*)$")]
    private static partial Regex ListedEntry();

    [GeneratedRegex(@"--[a-z-]+")]
    private static partial Regex UsageOption();
}
