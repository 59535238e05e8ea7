using System.Diagnostics.Tracing;
using Microsoft.Diagnostics.NETCore.Client;

namespace Halka.Bench.ServerLoad;

/// <summary>
/// Collects a server's whole heap once its clients are in and before play, through the runtime's diagnostics port (as
/// dotnet-gcdump does). The first collection after thousands of connections came promotes all of them: 0.2 to 0.3 s at
/// 10,000 on this machine, a pause that stalls every duel at once. Whether it fell in setup or in play depended only on
/// how much the setup happened to allocate, so a code that allocates less there met it in play and one that allocates
/// more did not. Every server of a round, the echo too, starts play on a settled heap.
/// </summary>
public static class HeapSettling
{
    // The runtime's GCHeapCollect keyword: enabling it collects the whole heap at once.
    private const long CollectKeyword = 0x800000;
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(2);

    public static async Task CollectAsync(IEnumerable<ChildServer> servers, CancellationToken cancel) =>
        await Task.WhenAll(servers.Select(s => CollectAsync(s.ProcessId, cancel)));

    private static async Task CollectAsync(int processId, CancellationToken cancel)
    {
        var client = new DiagnosticsClient(processId);
        using var session = await client.StartEventPipeSessionAsync(
            new EventPipeProvider("Microsoft-Windows-DotNETRuntime", EventLevel.Informational, CollectKeyword),
            requestRundown: false, circularBufferMB: 16, cancel);
        // The collection runs as the session opens; its events are drained and dropped while it lasts.
        var drain = session.EventStream.CopyToAsync(Stream.Null, cancel);
        await Task.Delay(Settle, cancel);
        await session.StopAsync(cancel);
        await drain;
    }
}
