using System.Diagnostics;

namespace Halka.Desktop.Tests;

/// <summary>
/// A D-Bus session bus of the test's own, from Debian's dbus-daemon, with no services it could start by itself:
/// only what the test puts on it is there. Disposing stops the daemon.
/// </summary>
public sealed class PrivateSessionBus : IDisposable
{
    private readonly Process daemon;
    private readonly string folder = Directory.CreateTempSubdirectory("halka-bus-").FullName;

    public PrivateSessionBus()
    {
        string config = Path.Combine(folder, "session.conf");
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
              "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:dir={folder}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        var start = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { $"--config-file={config}", "--nofork", "--print-address" })
        {
            start.ArgumentList.Add(a);
        }
        try
        {
            daemon = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"dbus-daemon cannot start ({e.Message}): install Debian's dbus, as tools/install-test-deps does");
        }
        Task<string> line = daemon.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromMinutes(1)) || string.IsNullOrEmpty(line.Result))
        {
            Dispose();
            throw new InvalidOperationException($"dbus-daemon printed no address: {daemon.StandardError.ReadToEnd()}");
        }
        Address = line.Result.Trim();
    }

    public string Address { get; }

    public void Dispose()
    {
        if (!daemon.HasExited)
        {
            daemon.Kill();
            daemon.WaitForExit();
        }
        daemon.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
