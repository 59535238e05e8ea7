namespace Halka.Desktop.Tests;

/// <summary>
/// The window starts, plays its seconds and saves its frame with a data folder it cannot use, a damaged picture or
/// without a sound device, saying so.
/// </summary>
public sealed class DamagedStartTests
{
    [Fact]
    public async Task A_data_folder_that_is_a_file_is_reported_and_the_game_runs_on()
    {
        string dir = Directory.CreateTempSubdirectory("halka-data-").FullName;
        string notAFolder = Path.Combine(dir, "prefs");
        File.WriteAllText(notAFolder, "");
        string shot = Path.Combine(dir, "x.png");

        var (code, _, errors) = await DesktopRun.RunAsync("--data-dir", notAFolder, "--screenshot", shot, "--seconds", "1");

        Assert.Equal(0, code);
        Assert.True(File.Exists(shot));
        Assert.Contains($"the data folder {notAFolder} cannot be used", errors);
        // The log has no file to go to, so its lines, such as the failed save, reach standard error.
        Assert.Contains("cannot save preferences", errors);
        Assert.DoesNotContain("Unhandled exception", errors);
    }

    [Fact]
    public async Task Without_a_sound_device_the_game_runs_silent_and_logs_it()
    {
        string data = Directory.CreateTempSubdirectory("halka-data-").FullName;
        string shot = Path.Combine(data, "x.png");
        // OpenAL Soft opens no device through a backend that does not exist.
        var environment = new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "none-such" };

        var (code, _, _) = await DesktopRun.RunWithAsync(DesktopRun.Executable, environment, "--data-dir", data, "--screenshot", shot, "--seconds", "1");

        Assert.Equal(0, code);
        Assert.True(File.Exists(shot));
        Assert.Contains("no sound device, the game runs silent", File.ReadAllText(Path.Combine(data, "halka.log")));
    }

    [Fact]
    public async Task A_damaged_picture_is_left_out_with_a_plain_log_line()
    {
        string game = DesktopRun.CopyOfGame();
        string picture = Path.Combine(Path.GetDirectoryName(game)!, "Content", "textures", "name.png");
        // The header survives, so the picture is listed; its data stops short.
        byte[] whole = File.ReadAllBytes(picture);
        File.WriteAllBytes(picture, whole[..2000]);
        string data = Directory.CreateTempSubdirectory("halka-data-").FullName;
        string shot = Path.Combine(data, "x.png");

        var (code, _, _) = await DesktopRun.RunAtAsync(game, "--data-dir", data, "--screenshot", shot, "--seconds", "3");

        Assert.Equal(0, code);
        Assert.True(File.Exists(shot));
        string line = File.ReadAllLines(Path.Combine(data, "halka.log")).Single(l => l.Contains("cannot load the picture"));
        Assert.EndsWith("name.png: the file is not a readable PNG", line);
    }
}
