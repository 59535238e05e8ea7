using System.Diagnostics;
using System.ComponentModel;
using Halka.Platform;

namespace Halka.Desktop;

/// <summary>
/// GNOME's "enable-animations", read once by gsettings on a worker at start so a slow or hung desktop never holds up
/// the first frame. Until the answer comes, and when gsettings is missing, fails or says something else, the desktop
/// does not say.
/// </summary>
public sealed class GnomeDesktopLook : IDesktopLook
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(2);

    // 0 for not said, 1 for reduced, 2 for full motion: an int, so the worker's write is one the frame reads whole.
    private int said;

    public GnomeDesktopLook(ILog log, string program = "gsettings") => Reading = Task.Run(() => ReadAsync(log, program));

    /// <summary>The worker's read, done once the answer is known or given up.</summary>
    public Task Reading { get; }

    public bool? reducedMotion => Volatile.Read(ref said) switch
    {
        1 => true,
        2 => false,
        _ => null,
    };

    private async Task ReadAsync(ILog log, string program)
    {
        try
        {
            var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string argument in new[] { "get", "org.gnome.desktop.interface", "enable-animations" })
            {
                start.ArgumentList.Add(argument);
            }
            using Process? process = Process.Start(start);
            if (process == null)
            {
                return;
            }
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(Timeout))
            {
                process.Kill();
                log.Write("gsettings did not answer in time; the game keeps its own motion setting");
                return;
            }
            string answer = (await output).Trim();
            if (process.ExitCode == 0 && answer is "true" or "false")
            {
                Volatile.Write(ref said, answer == "false" ? 1 : 2);
                log.Write($"the desktop's enable-animations is {answer}");
            }
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            // No gsettings on this desktop: it does not say.
        }
    }
}
