using System.Diagnostics;
using System.Runtime.Versioning;

namespace Halka.Desktop.Tests;

/// <summary>The menu's like and share buttons in the real window: the store page goes to xdg-open, the share text to the clipboard.</summary>
[SupportedOSPlatform("linux")] // the fake xdg-open is a shell script made executable
public sealed class SystemShellTests
{
    /// <summary>The game run for a few seconds with a script of taps, with <paramref name="path"/> before the system's PATH.</summary>
    private static Process Start(string script, float seconds, string? path = null) => Start(script, seconds, path, out _);

    private static Process Start(string script, float seconds, string? path, out string data)
    {
        string dir = Directory.CreateTempSubdirectory("halka-shell-").FullName;
        data = Path.Combine(dir, "data");
        File.WriteAllText(Path.Combine(dir, "input.txt"), script);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { DesktopRun.Executable, "--data-dir", Path.Combine(dir, "data"), "--input", Path.Combine(dir, "input.txt"),
                     "--screenshot", Path.Combine(dir, "shot.png"), "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(a);
        }
        if (path != null)
        {
            start.Environment["PATH"] = path + ":" + Environment.GetEnvironmentVariable("PATH");
        }
        Process process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// The like button hands the store page to xdg-open; an xdg-open that ends failing (no browser, no handler:
    /// it exits 3 or 4 then) is a page not opened, said in the log, and the game is not marked as rated.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(3, false)]
    public void The_like_button_opens_the_store_page_with_xdg_open(int xdgExit, bool opened)
    {
        string fake = Directory.CreateTempSubdirectory("halka-xdg-").FullName;
        string record = Path.Combine(fake, "opened.txt");
        File.WriteAllText(Path.Combine(fake, "xdg-open"), $"#!/bin/sh\nprintf '%s\\n' \"$@\" >> '{record}'\nexit {xdgExit}\n");
        File.SetUnixFileMode(Path.Combine(fake, "xdg-open"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        using Process game = Start("2.8 tap 855 720\n", 3.5f, fake, out string data);
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(2)));
        Assert.Equal(0, game.ExitCode);
        Assert.Equal(new[] { "http://127.0.0.1:5080/" }, File.ReadAllLines(record));
        string log = File.ReadAllText(Path.Combine(data, "halka.log"));
        Assert.Equal(!opened, log.Contains($"xdg-open ended with {xdgExit}"));
    }

    [Fact]
    public void The_share_button_puts_the_share_text_on_the_clipboard()
    {
        using Process game = Start("2.8 tap 144 720\n", 12);
        string copied = "";
        var clock = Stopwatch.StartNew();
        while (!game.HasExited && !copied.StartsWith("Türkçe") && clock.Elapsed < TimeSpan.FromMinutes(2))
        {
            Thread.Sleep(200);
            copied = Clipboard();
        }
        game.WaitForExit(TimeSpan.FromMinutes(2));
        Assert.Equal("Türkçe En Yeni, Benzeri Olmayan, Kelime ve Bilgi Oyunu\n\nhttp://127.0.0.1:5080/", copied);
    }

    private static string Clipboard()
    {
        var read = new ProcessStartInfo("xclip") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "-o", "-selection", "clipboard" })
        {
            read.ArgumentList.Add(a);
        }
        using Process xclip = Process.Start(read)!;
        string text = xclip.StandardOutput.ReadToEnd();
        xclip.WaitForExit();
        return xclip.ExitCode == 0 ? text : "";
    }
}
