using System.ComponentModel;
using System.Diagnostics;
using System.IO.Pipes;
using Microsoft.Win32.SafeHandles;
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

    public GnomeDesktopLook(ILog log, string program = "gsettings") => Reading = Task.Run(() => Read(log, program));

    /// <summary>The worker's read, done once the answer is known or given up.</summary>
    public Task Reading { get; }

    public bool? reducedMotion => Volatile.Read(ref said) switch
    {
        1 => true,
        2 => false,
        _ => null,
    };

    private void Read(ILog log, string program)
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
            // The answer is a word, far inside a pipe's buffer, so gsettings ends without waiting for a reader and is
            // read once it has.
            if (!process.WaitForExit(Timeout))
            {
                process.Kill();
                log.Write("gsettings did not answer in time; the game keeps its own motion setting");
                return;
            }
            string answer = ReadAll(process.StandardOutput.BaseStream).Trim();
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

    /// <summary>
    /// What the pipe holds, read through a file stream on its descriptor: on Linux a pipe stream reads through a
    /// socket of its own, whose engine, with four network assemblies, would come into the start for one word.
    /// </summary>
    private static string ReadAll(Stream output)
    {
        if (output is not AnonymousPipeClientStream pipe)
        {
            using var any = new StreamReader(output);
            return any.ReadToEnd();
        }
        using var file = new FileStream(new SafeFileHandle(pipe.SafePipeHandle.DangerousGetHandle(), ownsHandle: false), FileAccess.Read, bufferSize: 0);
        using var reader = new StreamReader(file);
        return reader.ReadToEnd();
    }
}
