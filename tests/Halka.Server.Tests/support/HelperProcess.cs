using System.Diagnostics;
using System.Text;

namespace Halka.Server.Tests.Support;

/// <summary>
/// Runs the programs the tests start beside the server (PostgreSQL's and Redis's own), as an unprivileged user when
/// the tests run as root: PostgreSQL refuses to run as root, and neither needs it.
/// </summary>
public static class HelperProcess
{
    public const string User = "postgres";

    public static bool AsRoot => Environment.UserName == "root";

    public static ProcessStartInfo Info(string program, params string[] args)
    {
        var info = new ProcessStartInfo(AsRoot ? "runuser" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            // The user may not enter the folder the tests run in (a clone under /root), and PostgreSQL's tools fail there.
            WorkingDirectory = "/",
        };
        if (AsRoot)
        {
            foreach (var arg in new[] { "-u", User, "--", program })
                info.ArgumentList.Add(arg);
        }
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        return info;
    }

    /// <summary>Runs to the end and fails with what it said when it fails.</summary>
    public static string Run(string program, params string[] args)
    {
        using var process = Process.Start(Info(program, args))!;
        // The output is taken line by line as it comes while the errors are read, so that neither pipe fills; the
        // wait for the exit also waits for its last line.
        var output = new StringBuilder();
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data != null)
                output.Append(line.Data).Append('\n');
        };
        process.BeginOutputReadLine();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException(
                $"{program} {string.Join(' ', args)} failed with {process.ExitCode}: {error.Trim()} {output.ToString().Trim()}");
        return output.ToString();
    }

    /// <summary>A folder of its own that the helper's user may write.</summary>
    public static string Folder(string prefix)
    {
        var path = Directory.CreateTempSubdirectory(prefix).FullName;
        if (AsRoot)
        {
            using var chown = Process.Start("chown", new[] { User + ":", path })!;
            chown.WaitForExit();
        }
        return path;
    }

    /// <summary>
    /// Runs <paramref name="stopCommand"/> (a shell command) once this test process has ended, however it ended: a
    /// watcher of its own session outlives the test host, so nothing started for the tests is left running.
    /// </summary>
    public static void StopWhenTestsEnd(string stopCommand)
    {
        var info = new ProcessStartInfo("setsid")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = "/",
        };
        foreach (var arg in new[] { "bash", "-c",
                     $"while kill -0 {Environment.ProcessId} 2>/dev/null; do sleep 0.5; done; {stopCommand}" })
            info.ArgumentList.Add(arg);
        Process.Start(info)!.Dispose();
    }

    public static int FreePort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
