using System.Diagnostics;

namespace Halka.Server.Tests.Support;

/// <summary>A Redis of one test's own that the test may stop and start again on the same port; stopped when disposed.</summary>
public sealed class OwnRedis : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halka-own-redis-").FullName;
    private Process? process;

    private OwnRedis(int port) => Port = port;

    public int Port { get; }
    public string Address => $"127.0.0.1:{Port}";

    public static OwnRedis Start()
    {
        var redis = new OwnRedis(HelperProcess.FreePort());
        redis.Resume();
        return redis;
    }

    public void Resume()
    {
        process = TestRedis.Launch(Port, folder) ?? throw new InvalidOperationException($"redis-server did not start on port {Port}");
        HelperProcess.StopWhenTestsEnd($"kill {process.Id} 2>/dev/null");
    }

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
