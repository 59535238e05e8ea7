using System.Diagnostics;

namespace Halka.Server.Tests.Support;

/// <summary>A Redis of one test's own that the test may stop and start again on the same port; stopped when disposed.</summary>
public sealed class OwnRedis : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halka-own-redis-").FullName;
    private readonly bool persistent;
    private Process? process;

    private OwnRedis(int port, bool persistent)
    {
        Port = port;
        this.persistent = persistent;
    }

    public int Port { get; }
    public string Address => $"127.0.0.1:{Port}";

    /// <summary>A Redis that forgets everything when stopped, or, <paramref name="persistent"/>, keeps every write.</summary>
    public static OwnRedis Start(bool persistent = false)
    {
        var redis = new OwnRedis(HelperProcess.FreePort(), persistent);
        redis.Resume();
        return redis;
    }

    public void Resume()
    {
        process = TestRedis.Launch(Port, folder, persistent) ?? throw new InvalidOperationException($"redis-server did not start on port {Port}");
        HelperProcess.StopWhenTestsEnd($"kill {process.Id} 2>/dev/null");
    }

    /// <summary>Kills it (SIGKILL): what it had not written to disk is gone.</summary>
    public void Halt()
    {
        if (process == null)
            return;
        process.Kill();
        process.WaitForExit();
        process.Dispose();
        process = null;
    }

    public void Dispose()
    {
        Halt();
        Directory.Delete(folder, recursive: true);
    }
}
