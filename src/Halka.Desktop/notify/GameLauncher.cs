using System.Diagnostics;
using Halka.Platform;

namespace Halka.Desktop;

/// <summary>Starts the game as opened from a reminder, as a process of its own that outlives the one starting it.</summary>
public static class GameLauncher
{
    /// <summary>Names another executable to start in place of this game (tests watch what it is started with).</summary>
    public const string CommandVariable = "HALKA_GAME_COMMAND";

    public static ProcessStartInfo StartInfo(int reminderId, string dataDirectory)
    {
        string? command = Environment.GetEnvironmentVariable(CommandVariable);
        ProcessStartInfo start;
        if (!string.IsNullOrEmpty(command))
        {
            start = new ProcessStartInfo(command);
        }
        else
        {
            // Started through the dotnet host, the game's own assembly is the first argument of the host.
            string host = Environment.ProcessPath ?? "dotnet";
            start = new ProcessStartInfo(host);
            if (Path.GetFileNameWithoutExtension(host) == "dotnet")
            {
                start.ArgumentList.Add(typeof(GameLauncher).Assembly.Location);
            }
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
