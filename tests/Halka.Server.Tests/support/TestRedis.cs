using System.Diagnostics;
using System.Net.Sockets;

namespace Halka.Server.Tests.Support;

/// <summary>
/// One Redis for the whole test run, on a temporary folder and a free loopback port, started on first need and
/// stopped once the test process has ended. Tests keep apart by a key prefix of their own.
/// </summary>
public static class TestRedis
{
    private static readonly Lazy<string> Address = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The server options that put an instance on the tests' Redis under <paramref name="prefix"/>.</summary>
    public static string[] Args(string prefix) => new[] { "--redis", Address.Value, "--redis-prefix", prefix };

    public static string NewPrefix() => "t" + Guid.NewGuid().ToString("N")[..12] + ":";

    private static string Start()
    {
        var folder = Directory.CreateTempSubdirectory("halka-redis-").FullName;
        for (var attempt = 1; ; attempt++)
        {
            var port = HelperProcess.FreePort();
            if (Launch(port, folder) is Process process)
            {
                HelperProcess.StopWhenTestsEnd($"kill {process.Id}; rm -rf '{folder}'");
                return $"127.0.0.1:{port}";
            }
            if (attempt == 3)
                throw new InvalidOperationException($"redis-server did not start on port {port}");
        }
    }

    /// <summary>
    /// A redis-server on <paramref name="port"/>, once it takes connections; null when it did not start. It keeps
    /// nothing on disk, or, when <paramref name="persistent"/>, every write in its append-only file before it answers,
    /// so a kill loses nothing.
    /// </summary>
    public static Process? Launch(int port, string folder, bool persistent = false)
    {
        var info = new ProcessStartInfo("redis-server")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "--port", port.ToString(), "--bind", "127.0.0.1", "--dir", folder, "--save", "",
                     "--appendonly", persistent ? "yes" : "no", "--appendfsync", "always", "--daemonize", "no",
                     "--logfile", Path.Combine(folder, "log") })
            info.ArgumentList.Add(arg);
        Process process;
        try
        {
            process = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidOperationException(
                "these tests need redis-server: install Debian's redis-server (tools/install-test-deps does)");
        }
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        if (WaitForPort(port, process))
            return process;
        if (!process.HasExited)
            process.Kill();
        process.Dispose();
        return null;
    }

    private static bool WaitForPort(int port, Process process)
    {
        for (var i = 0; i < 100 && !process.HasExited; i++)
        {
            try
            {
                using var client = new TcpClient();
                client.Connect("127.0.0.1", port);
                return true;
            }
            catch (SocketException)
            {
                Thread.Sleep(100);
            }
        }
        return false;
    }
}
