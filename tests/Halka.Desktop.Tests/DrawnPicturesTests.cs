using StbImageSharp;

namespace Halka.Desktop.Tests;

/// <summary>
/// What the real window draws of the board: the groups and the ring's letter targets are pictures fully transparent
/// to every pixel, kept for hit testing, and drawing them would only blend nothing over the whole screen.
/// </summary>
public sealed class DrawnPicturesTests
{
    [Fact]
    public async Task The_boards_frame_draws_no_fully_transparent_picture_and_every_letter_tile()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "the window needs a display: run the tests with tests/run, which starts a virtual one");
        string dir = Directory.CreateTempSubdirectory("halka-drawn-").FullName;
        string script = Path.Combine(dir, "board.txt");
        // Into the board, past its first-time help.
        File.WriteAllText(script, "1.5 tap 500 360\n3.2 key Enter\n");
        string list = Path.Combine(dir, "drawn.txt");

        var (code, _, errors) = await DesktopRun.RunAsync("--data-dir", dir, "--input", script, "--screenshot", Path.Combine(dir, "shot.png"),
            "--seconds", "4.5", "--draw-list", list);

        Assert.True(code == 0, $"exit code {code}: {errors}");
        string[] drawn = File.ReadAllLines(list);
        var counts = drawn.GroupBy(Path.GetFileName).ToDictionary(g => g.Key!, g => g.Count());
        Assert.True(counts.GetValueOrDefault("gen.png") >= 7, $"the board's frame did not draw its ring: {string.Join(", ", counts)}");
        foreach (string path in drawn.Distinct())
        {
            ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
            Assert.False(image.Data.Where((_, i) => i % 4 == 3).All(a => a == 0), $"{Path.GetFileName(path)} is fully transparent, yet drawn {counts[Path.GetFileName(path)]} times");
        }
    }
}
