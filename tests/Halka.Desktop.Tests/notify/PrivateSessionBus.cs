/*
 * Starts dbus-daemon on a configuration written into a temporary folder, where its socket lies
 * too. StartAsync is the way to get an instance, and it returns once the daemon has printed its
 * address, so callers can connect straight away. The instance owns both the process and the
 * folder; Dispose ends the first before it deletes the second.
 */
using System.Diagnostics;

namespace Halka.Desktop.Tests;

/// <summary>
/// A D-Bus session bus of the test's own, from Debian's dbus-daemon, with no services it could start by itself:
/// only what the test puts on it is there. Disposing stops the daemon.
/// </summary>
public sealed class PrivateSessionBus : IDisposable
{
    private readonly Process daemon;
    private readonly string folder;

    private PrivateSessionBus(Process daemon, string folder, string address)
    {
        this.daemon = daemon;
        this.folder = folder;
        Address = address;
    }

    /// <summary>Starts the daemon and waits for the address it prints.</summary>
    public static async Task<PrivateSessionBus> StartAsync()
    {
        string folder = Directory.CreateTempSubdirectory("halka-bus-").FullName;
        string config = Path.Combine(folder, "session.conf");
        // With unix:dir the daemon picks the socket's name itself, so the address is known only
        // from its output. The own rule is what lets the test's server take the notification name.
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
        // --nofork keeps the daemon in the process started here, so that Kill reaches it.
        foreach (string a in new[] { $"--config-file={config}", "--nofork", "--print-address" })
        {
            start.ArgumentList.Add(a);
        }
        Process daemon;
        try
        {
            daemon = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"dbus-daemon cannot start ({e.Message}): install Debian's dbus, as tools/install-test-deps does");
        }
        // Stays null both when the daemon ends without printing and when the minute runs out; the
        // check below handles the two alike.
        string? line = null;
        try
        {
            line = await daemon.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(1));
        }
        catch (TimeoutException)
        {
        }
        if (string.IsNullOrEmpty(line))
        {
            // Standard error ends only with the daemon, so reading it to the end before killing a
            // live one would hang.
            if (!daemon.HasExited)
            {
                daemon.Kill();
            }
            string errors = await daemon.StandardError.ReadToEndAsync();
            // Made only for its Dispose, which releases the process and the folder; the errors
            // have to be read before that.
            new PrivateSessionBus(daemon, folder, "").Dispose();
            throw new InvalidOperationException($"dbus-daemon printed no address: {errors}");
        }
        return new PrivateSessionBus(daemon, folder, line.Trim());
    }

    public string Address { get; }

    public void Dispose()
    {
        if (!daemon.HasExited)
        {
            daemon.Kill();
            // Kill does not wait for the process to end, and the folder should not be deleted
            // under a running daemon.
            daemon.WaitForExit();
        }
        daemon.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
