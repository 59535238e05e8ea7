/*
 * Checks the window icon from outside the game, by running it and looking at what it leaves
 * behind. One test decodes the icon PNG beside the executable and compares sample pixels with the
 * _NET_WM_ICON property of the running window. The other spoils the PNG in a copy of the game and
 * expects a normal exit, a screenshot and a log line.
 */
using StbImageSharp;

namespace Halka.Desktop.Tests;

/// <summary>The window carries the art tool's icon, not MonoGame's logo; a damaged icon picture costs the icon, not the game.</summary>
public sealed class WindowIconTests
{
    [Fact]
    public void The_window_shows_the_drawn_512_pixel_icon()
    {
        string data = Directory.CreateTempSubdirectory("halka-icon-").FullName;
        ImageResult drawn;
        using (FileStream file = File.OpenRead(Path.Combine(Path.GetDirectoryName(DesktopRun.Executable)!, "icons", "halka-512.png")))
        {
            drawn = ImageResult.FromStream(file, ColorComponents.RedGreenBlueAlpha);
        }

        long[] icon;
        using (var window = new RunningWindow(DesktopRun.Executable, "--data-dir", data))
        {
            // The game's icon replaces MonoGame's once the first frame is drawn.
            icon = window.WaitFor(() => window.Cardinals("_NET_WM_ICON") is { Length: >= 2 } set && set[0] == 512 ? set : null,
                "the game's 512-pixel icon");
        }

        Assert.Equal((512L, 512L), (icon[0], icon[1]));
        foreach ((int x, int y) in new[] { (256, 256), (100, 256), (256, 60), (10, 10) })
        {
            // The decoded picture has four bytes a pixel, R, G, B, A, while the property has width
            // and height first, then one ARGB number a pixel, row by row. For (100, 256) the bytes
            // start at 524688 and the number is at index 131174.
            int at = (y * 512 + x) * 4;
            uint argb = (uint)drawn.Data[at + 3] << 24 | (uint)drawn.Data[at] << 16 | (uint)drawn.Data[at + 1] << 8 | drawn.Data[at + 2];
            Assert.True(argb == (icon[2 + y * 512 + x] & 0xFFFFFFFF), $"the icon differs from the drawing at ({x}, {y})");
        }
    }

    [Fact]
    public async Task A_damaged_icon_picture_is_logged_and_the_game_runs_on()
    {
        string game = DesktopRun.CopyOfGame();
        // Only the copy is damaged, so runs of the shared executable still find their icon.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(game)!, "icons", "halka-512.png"), "not a picture");
        string data = Directory.CreateTempSubdirectory("halka-icon-").FullName;

        var (code, _, errors) = await DesktopRun.RunAtAsync(game, "--data-dir", data, "--screenshot", Path.Combine(data, "shot.png"), "--seconds", "0.2");

        Assert.True(code == 0, $"exit code {code}: {errors}");
        Assert.True(File.Exists(Path.Combine(data, "shot.png")));
        Assert.Contains("the window keeps the default icon: cannot read", File.ReadAllText(Path.Combine(data, "halka.log")));
        Directory.Delete(Path.GetDirectoryName(game)!, recursive: true);
    }
}
