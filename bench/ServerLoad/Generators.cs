using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Halka.Bench.ServerLoad;

/// <summary>
/// Where the clients run: in this process, or split over several generator processes of this program
/// (--generators N, each given every N-th client), so that one process's own thread pool and collections are not
/// what a run measures. Each generator prepares its clients (registered, connected, named) and says "ready"; all
/// start together on "go" and hand back one <see cref="ClientReport"/>.
/// </summary>
public static class Generators
{
    public const string Mode = "--generate";

    /// <summary>Prepares every generator's clients; each function then plays one generator's share.</summary>
    public static async Task<IReadOnlyList<Func<Task<ClientReport>>>> PrepareAsync(string kind, IReadOnlyList<Uri> servers,
        int clients, int joinRate, int generators, CancellationToken cancel)
    {
        if (generators <= 1)
            return new[] { await PrepareHereAsync(kind, servers, ClientShare.All(clients), joinRate, cancel) };
        var started = await Task.WhenAll(Enumerable.Range(0, generators).Select(g =>
            StartAsync(kind, servers, new ClientShare(g, generators, clients), joinRate, cancel)));
        return started.Select(p => (Func<Task<ClientReport>>)(() => PlayThereAsync(p, cancel))).ToArray();
    }

    /// <summary>A generator process: "--generate duel|echo SERVERS FIRST STEP TOTAL JOIN-RATE".</summary>
    public static async Task<int> RunChildAsync(string[] args)
    {
        var servers = args[1].Split(',').Select(s => new Uri(s)).ToArray();
        int At(int i) => int.Parse(args[i], CultureInfo.InvariantCulture);
        var play = await PrepareHereAsync(args[0], servers, new ClientShare(At(2), At(3), At(4)), At(5), CancellationToken.None);
        Console.WriteLine("ready");
        if (await Console.In.ReadLineAsync() != "go")
            return 1;
        Console.WriteLine("report " + JsonSerializer.Serialize(await play()));
        return 0;
    }

    private static async Task<Func<Task<ClientReport>>> PrepareHereAsync(string kind, IReadOnlyList<Uri> servers,
        ClientShare share, int joinRate, CancellationToken cancel)
    {
        if (kind == "echo")
        {
            var echo = await EchoClients.PrepareAsync(servers[0], share, cancel);
            return () => echo.PlayAsync(joinRate, cancel);
        }
        var duel = await DuelClients.PrepareAsync(servers, share, cancel);
        return () => duel.PlayAsync(joinRate, cancel);
    }

    private static async Task<Process> StartAsync(string kind, IReadOnlyList<Uri> servers, ClientShare share, int joinRate,
        CancellationToken cancel)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "ServerLoad.dll"), Mode, kind, string.Join(",", servers),
                     share.First.ToString(CultureInfo.InvariantCulture), share.Step.ToString(CultureInfo.InvariantCulture),
                     share.Total.ToString(CultureInfo.InvariantCulture), joinRate.ToString(CultureInfo.InvariantCulture),
                 })
            info.ArgumentList.Add(arg);
        var process = Process.Start(info)!;
        if (await process.StandardOutput.ReadLineAsync(cancel) != "ready")
            throw new InvalidOperationException("a generator process did not get its clients ready");
        return process;
    }

    private static async Task<ClientReport> PlayThereAsync(Process process, CancellationToken cancel)
    {
        using (process)
        {
            await process.StandardInput.WriteLineAsync("go");
            await process.StandardInput.FlushAsync(cancel);
            var line = await process.StandardOutput.ReadLineAsync(cancel);
            await process.WaitForExitAsync(cancel);
            return line != null && line.StartsWith("report ", StringComparison.Ordinal)
                ? JsonSerializer.Deserialize<ClientReport>(line["report ".Length..])!
                : throw new InvalidOperationException("a generator process ended without its report");
        }
    }
}
