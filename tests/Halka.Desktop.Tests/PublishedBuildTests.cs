using System.Reflection.PortableExecutable;
using System.Text.Json;
using StbImageSharp;

namespace Halka.Desktop.Tests;

/// <summary>The self-contained linux build starts from its own launcher, wherever it is started from, and shows the game.</summary>
[Collection(PublishedBuildCollection.Name)]
public sealed class PublishedBuildTests
{
    /// <summary>Our assemblies and the libraries' that run at every start: the runtime's own come compiled already.</summary>
    public static readonly string[] CompiledAhead = ["Halka.Desktop.dll", "Halka.dll", "Halka.Platform.dll", "Halka.Common.dll", "MonoGame.Framework.dll", "FontStashSharp.MonoGame.dll"];

    private readonly PublishedBuild build;

    public PublishedBuildTests(PublishedBuild build)
    {
        Assert.True(build.Failure == null, build.Failure);
        this.build = build;
    }

    [Fact]
    public void The_build_carries_its_own_runtime_content_and_icons_and_its_code_compiled_ahead()
    {
        using JsonDocument config = JsonDocument.Parse(File.ReadAllText(Path.Combine(build.Folder, "Halka.Desktop.runtimeconfig.json")));
        Assert.True(config.RootElement.GetProperty("runtimeOptions").TryGetProperty("includedFrameworks", out _),
            "the build is not self-contained: it asks for an installed .NET");
        foreach (string file in new[] { "libcoreclr.so", "libSDL2-2.0.so.0", "Content/aaa", "Content/fonts/abaku.ttf", "icons/halka-512.png" })
        {
            Assert.True(File.Exists(Path.Combine(build.Folder, file)), $"the build lacks {file}");
        }
        foreach (string assembly in CompiledAhead)
        {
            // Without ReadyToRun code the JIT compiles every method the start runs, a good part of the time to the first frame.
            using var pe = new PEReader(File.OpenRead(Path.Combine(build.Folder, assembly)));
            Assert.True(pe.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0, $"{assembly} is not compiled ReadyToRun");
        }
    }

    [Fact]
    public async Task The_published_game_starts_under_the_display_and_takes_a_screenshot()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "the window needs a display: run the tests with tests/run, which starts a virtual one");
        string data = Directory.CreateTempSubdirectory("halka-published-").FullName;
        string png = Path.Combine(data, "shot.png");

        // Started from a folder of its own, so the content is found beside the program, not in the working folder.
        var (code, _, errors) = await DesktopRun.RunNativeAsync(build.Executable, data, "--screenshot", png, "--seconds", "3", "--data-dir", data);

        Assert.True(code == 0, $"exit code {code}: {errors}");
        using FileStream file = File.OpenRead(png);
        ImageResult image = ImageResult.FromStream(file, ColorComponents.RedGreenBlue);
        Assert.Equal((1080, 1920), (image.Width, image.Height));
        Assert.True(WindowSmokeTests.DistinctColours(image.Data) > 16, "the screenshot is blank");
        Assert.DoesNotContain("default icon", File.ReadAllText(Path.Combine(data, "halka.log")));
    }

    [Fact]
    public void The_window_names_the_class_the_desktop_entry_expects()
    {
        string template = File.ReadAllText(Path.Combine(DesktopRun.Repository, "packaging", "halka-game.desktop.in"));
        string expected = template.Split('\n').Single(l => l.StartsWith("StartupWMClass=", StringComparison.Ordinal))["StartupWMClass=".Length..];
        string data = Directory.CreateTempSubdirectory("halka-published-").FullName;

        using var window = RunningWindow.Native(build.Executable, "--data-dir", data);

        // Docks match the running window to its menu entry by this class, to show the entry's icon and name.
        Assert.Equal($"WM_CLASS(STRING) = \"{expected}\", \"{expected}\"", window.Property("WM_CLASS"));
    }
}
