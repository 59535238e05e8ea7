using System.Diagnostics;

namespace Halka.Desktop.Tests;

/// <summary>
/// A virtual X display of a test's own, so that the real mouse and keyboard input it sends reaches its window alone:
/// on the shared display other tests' windows open on top and take the focus, with no window manager to keep order.
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    private readonly Process server;

    public PrivateDisplay()
    {
        // A display number no other server holds: X keeps a lock file per display.
        int number = Enumerable.Range(200 + Random.Shared.Next(500), 100).First(n => !File.Exists($"/tmp/.X{n}-lock"));
        Name = $":{number}";
        server = Process.Start(new ProcessStartInfo("Xvfb")
        {
            ArgumentList = { Name, "-screen", "0", "1280x1024x24", "-nolisten", "tcp" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        server.ErrorDataReceived += (_, _) => { };
        server.OutputDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        var clock = Stopwatch.StartNew();
        while (!File.Exists($"/tmp/.X11-unix/X{number}"))
        {
            Assert.False(server.HasExited, $"Xvfb {Name} did not start");
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"Xvfb {Name} did not start in 30 s");
            Thread.Sleep(50);
        }
    }

    /// <summary>The display's name for DISPLAY, such as ":213".</summary>
    public string Name { get; }

    public void Dispose()
    {
        if (!server.HasExited)
        {
            server.Kill();
        }
        server.WaitForExit();
        server.Dispose();
    }
}
