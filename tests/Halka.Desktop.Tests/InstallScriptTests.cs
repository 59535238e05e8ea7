/*
 * Runs the packaging scripts through sh against temporary folders and checks what they leave on
 * disk. The main test lists the folder, installs twice, checks the program, launcher, icons and
 * desktop entry, then uninstalls and expects the first listing back. The other test covers
 * refusals: installing from an empty build folder and uninstalling where nothing was installed.
 * ScriptAsync finds the script in the repository and RunAsync collects its exit code and both
 * outputs.
 */
using System.Diagnostics;
using StbImageSharp;

namespace Halka.Desktop.Tests;

/// <summary>
/// packaging/install puts the published build, a launcher, a valid desktop entry and the hicolor icons under the
/// user's XDG folders; packaging/uninstall takes away exactly that and leaves what was there before.
/// </summary>
[Collection(PublishedBuildCollection.Name)]
public sealed class InstallScriptTests
{
    private static readonly int[] IconSizes = { 16, 32, 48, 64, 128, 256, 512 };

    private readonly PublishedBuild build;

    public InstallScriptTests(PublishedBuild build)
    {
        // Failure is null when there is a build to use. Otherwise its text becomes the message of
        // each test here, since xunit constructs the class anew for every test.
        Assert.True(build.Failure == null, build.Failure);
        this.build = build;
    }

    /// <summary>A folder name with a space, a quote and Turkish letters, so every path the scripts write must be quoted.</summary>
    private const string Awkward = "Ayşe'nin \"oyun\" klasörü";

    [Theory]
    [InlineData("--prefix")]
    [InlineData("XDG variables")]
    public async Task Install_puts_every_piece_in_place_and_uninstall_leaves_only_what_was_there(string how)
    {
        string temp = Directory.CreateTempSubdirectory("halka-install-").FullName;
        string root = Path.Combine(temp, Awkward);
        // With --prefix both folders sit directly under root. With variables, the data folder is
        // XDG_DATA_HOME itself, while the launcher's folder follows HOME as .local/bin, so the two
        // are steered separately.
        string share = how == "--prefix" ? Path.Combine(root, "share") : Path.Combine(root, "data home");
        string bin = how == "--prefix" ? Path.Combine(root, "bin") : Path.Combine(root, "home", ".local", "bin");
        string[] args = how == "--prefix" ? ["--prefix", root] : [];
        var env = how == "--prefix"
            ? new Dictionary<string, string>()
            : new Dictionary<string, string> { ["XDG_DATA_HOME"] = share, ["HOME"] = Path.Combine(root, "home") };
        // Someone else's entry and program, already there: the uninstall must leave them and their folders.
        Directory.CreateDirectory(Path.Combine(share, "applications"));
        File.WriteAllText(Path.Combine(share, "applications", "other.desktop"), "[Desktop Entry]\n");
        Directory.CreateDirectory(bin);
        File.WriteAllText(Path.Combine(bin, "other"), "#!/bin/sh\n");
        // Taken after the foreign files are written and before the first install. Everything lists
        // folders as well as files, in sorted order, so even an empty folder left behind by the
        // uninstall breaks the final comparison.
        string[] before = Everything(root);

        // A second install replaces the first in place.
        for (int i = 0; i < 2; i++)
        {
            var (code, output, errors) = await ScriptAsync("install", env, [.. args, "--build", build.Folder]);
            Assert.True(code == 0, $"install failed ({code}): {output}{errors}");
        }

        string program = Path.Combine(share, "halka-game");
        foreach (string file in Directory.EnumerateFiles(build.Folder, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(program, Path.GetRelativePath(build.Folder, file));
            // Presence and length are compared, not the bytes. The check runs from build to
            // install, so a surplus installed file passes here and shows up after the uninstall if
            // it is left behind.
            Assert.True(File.Exists(copy) && new FileInfo(copy).Length == new FileInfo(file).Length, $"the install lacks {copy}");
        }
        string launcher = Path.Combine(bin, "halka");
        // The working directory is root, not the program's folder, so the launcher has to find the
        // game by its own path.
        var (helpCode, help, helpErrors) = await DesktopRun.RunNativeAsync(launcher, root, "--help");
        Assert.True(helpCode == 0 && help.Contains("Usage: Halka.Desktop"), $"the launcher does not start the game: {helpErrors}");

        foreach (int size in IconSizes)
        {
            string icon = Path.Combine(share, "icons", "hicolor", $"{size}x{size}", "apps", "halka-game.png");
            using FileStream file = File.OpenRead(icon);
            // FromStream gives null for a file it doesn't recognise as a picture, and Value then
            // throws, which fails the test too.
            ImageInfo info = ImageInfo.FromStream(file)!.Value;
            Assert.Equal((size, size), (info.Width, info.Height));
        }

        string entry = Path.Combine(share, "applications", "halka-game.desktop");
        var (valid, validOutput, validErrors) = await RunAsync("desktop-file-validate", new Dictionary<string, string>(), entry);
        // The validator can print remarks and still exit with 0, so its output must be empty as
        // well.
        Assert.True(valid == 0 && validOutput.Length == 0, $"the desktop entry is not valid: {validOutput}{validErrors}");
        // Lines are cut at their first equals sign, so a value may hold more of them. Group
        // headers have none and drop out, and a key written twice makes ToDictionary throw.
        Dictionary<string, string> keys = File.ReadAllLines(entry).Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
        Assert.Equal("Harf Halkası", keys["Name"]);
        Assert.Equal("halka-game", keys["Icon"]);
        Assert.StartsWith("Game;", keys["Categories"]);
        Assert.Equal(launcher, ExecProgram(keys["Exec"]));

        // The uninstall gets the same prefix or variables as the install, since they are what
        // leads it to the same folders.
        var (removed, removedOutput, removedErrors) = await ScriptAsync("uninstall", env, args);
        Assert.True(removed == 0, $"uninstall failed ({removed}): {removedOutput}{removedErrors}");
        Assert.Equal(before, Everything(root));
        Directory.Delete(temp, recursive: true);
    }

    [Fact]
    public async Task A_folder_without_the_game_is_refused_and_nothing_is_installed()
    {
        string root = Directory.CreateTempSubdirectory("halka-install-").FullName;
        string empty = Directory.CreateTempSubdirectory("halka-no-build-").FullName;

        // The prefix p does not exist yet, so the empty listing below also shows that the refused
        // install did not even create it.
        var (code, _, errors) = await ScriptAsync("install", new Dictionary<string, string>(), "--prefix", Path.Combine(root, "p"), "--build", empty);

        Assert.NotEqual(0, code);
        Assert.Contains("holds no linux-x64 build", errors);
        Assert.Empty(Everything(root));
        var (uninstall, _, uninstallErrors) = await ScriptAsync("uninstall", new Dictionary<string, string>(), "--prefix", Path.Combine(root, "p"));
        Assert.NotEqual(0, uninstall);
        Assert.Contains("nothing to remove", uninstallErrors);
    }

    /// <summary>The program of a desktop entry's Exec value: one double-quoted argument, unescaped as the format says.</summary>
    private static string ExecProgram(string exec)
    {
        // Two layers of escaping come off in order: doubled backslashes of the string value first,
        // then the backslash before a character inside the quoted argument. A quote in the path,
        // written \\" in the file, is \" after this line and a bare " after the loop.
        string unescaped = exec.Replace(@"\\", @"\");
        Assert.True(unescaped.StartsWith('"') && unescaped.EndsWith('"'), $"Exec is not one quoted program: {exec}");
        var program = new System.Text.StringBuilder();
        // The bounds leave out the surrounding quotes.
        for (int i = 1; i < unescaped.Length - 1; i++)
        {
            if (unescaped[i] == '\\')
            {
                i++;
            }
            program.Append(unescaped[i]);
        }
        return program.ToString().Replace("%%", "%");
    }

    /// <summary>Every file and folder under <paramref name="root"/>, by relative path.</summary>
    private static string[] Everything(string root) =>
        Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(root, p)).Order().ToArray();

    private static Task<(int, string, string)> ScriptAsync(string name, Dictionary<string, string> env, params string[] args) =>
        RunAsync("sh", env, [Path.Combine(DesktopRun.Repository, "packaging", name), .. args]);

    private static async Task<(int, string, string)> RunAsync(string program, Dictionary<string, string> env, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        foreach (var (key, value) in env)
        {
            // Entries are laid over the inherited environment, so PATH and the rest stay as they
            // were.
            start.Environment[key] = value;
        }
        using Process process = Process.Start(start)!;
        // Both streams are being read before the wait begins. A child that fills an unread pipe
        // would block, and the wait would not end.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        return (process.ExitCode, await output, await errors);
    }
}
