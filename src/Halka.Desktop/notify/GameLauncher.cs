using System.Diagnostics;
using Halka.Platform;

namespace Halka.Desktop;

/// <summary>Starts the game as opened from a reminder, as a process of its own that outlives the one starting it.</summary>
public static class GameLauncher
{
    /// <summary>Names another executable to start in place of this game (tests watch what it is started with).</summary>
    public const string CommandVariable = "HALKA_GAME_COMMAND";

    /// <summary>The program that runs this game and the arguments it needs before the game's own.</summary>
    public static (string Program, string[] Leading) Command()
    {
        string? command = Environment.GetEnvironmentVariable(CommandVariable);
        if (!string.IsNullOrEmpty(command))
        {
            return (command, []);
        }
        // Started through the dotnet host, the game's own assembly is the first argument of the host.
        string host = Environment.ProcessPath ?? "dotnet";
        return Path.GetFileNameWithoutExtension(host) == "dotnet" ? (host, [typeof(GameLauncher).Assembly.Location]) : (host, []);
    }

    public static ProcessStartInfo StartInfo(int reminderId, string dataDirectory)
    {
        var (program, leading) = Command();
        var start = new ProcessStartInfo(program);
        foreach (string a in leading)
        {
            start.ArgumentList.Add(a);
        }
        start.UseShellExecute = false;
        start.ArgumentList.Add("--notification");
        start.ArgumentList.Add(reminderId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(Path.GetFullPath(dataDirectory));
        return start;
    }

    public static bool Start(int reminderId, string dataDirectory, ILog log)
    {
        ProcessStartInfo start = StartInfo(reminderId, dataDirectory);
        try
        {
            using Process? process = Process.Start(start);
            log.Write($"started the game from reminder {reminderId}: {start.FileName} {string.Join(' ', start.ArgumentList)}");
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Write($"cannot start the game {start.FileName} from reminder {reminderId}: {e.Message}");
            return false;
        }
    }
}
