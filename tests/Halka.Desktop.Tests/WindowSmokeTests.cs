/*
 * Runs the game through DesktopRun and judges it by its exit code, its output and the files it
 * leaves in a fresh data folder. The screenshot test decodes the PNG and uses DistinctColours to
 * tell a drawn screen from a blank one. The options test needs no picture: it reads the help text
 * and the error for a malformed size.
 */
using StbImageSharp;

namespace Halka.Desktop.Tests;

public sealed class WindowSmokeTests
{
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2400)]
    public async Task A_screenshot_of_the_real_window_has_the_logical_size_and_shows_something(int width, int height)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "the window needs a display: run the tests with tests/run, which starts a virtual one");
        string dir = Directory.CreateTempSubdirectory("halka-smoke-").FullName;
        string png = Path.Combine(dir, "shot.png");

        var (code, _, errors) = await DesktopRun.RunAsync("--data-dir", dir, "--size", $"{width}x{height}", "--screenshot", png, "--seconds", "0.5");

        Assert.True(code == 0, $"exit code {code}: {errors}");
        using FileStream file = File.OpenRead(png);
        ImageResult image = ImageResult.FromStream(file, ColorComponents.RedGreenBlue);
        Assert.Equal((width, height), (image.Width, image.Height));
        Assert.True(DistinctColours(image.Data) > 16, "the screenshot is blank");
        Assert.True(File.Exists(Path.Combine(dir, "halka.log")));
    }

    [Fact]
    public async Task Help_lists_the_options_and_bad_options_are_refused()
    {
        var (code, output, _) = await DesktopRun.RunAsync("--help");
        Assert.Equal(0, code);
        foreach (string option in new[] { "--data-dir", "--size", "--screenshot", "--seconds", "--input", "--verbose" })
        {
            Assert.Contains(option, output);
        }

        var (bad, _, errors) = await DesktopRun.RunAsync("--size", "wide");
        Assert.Equal(2, bad);
        Assert.Contains("--size", errors);
    }

    /// <summary>
    /// Samples one pixel in 97 and stops at the 17th colour, so the result is at most 17: enough
    /// for a "more than 16" check, but not a full count. At a width of 1080 the sampled columns
    /// shift from row to row. An empty array gives 0.
    /// </summary>
    internal static int DistinctColours(byte[] rgb)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i + 2 < rgb.Length && seen.Count <= 16; i += 3 * 97)
        {
            seen.Add(rgb[i] << 16 | rgb[i + 1] << 8 | rgb[i + 2]);
        }
        return seen.Count;
    }
}
