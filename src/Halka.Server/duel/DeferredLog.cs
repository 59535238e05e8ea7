using System.Collections.Concurrent;

namespace Halka.Server.Duel;

/// <summary>
/// Log lines the hub notes while it holds its lock, written once a caller has let go of it: the log file is written
/// on the caller's thread, and a race's start and end written under the lock held every answer of every race
/// behind that write. Lines are written in the order they were noted, by one caller at a time.
/// </summary>
public sealed class DeferredLog
{
    private readonly ConcurrentQueue<Action<ILogger>> lines = new();
    private readonly ILogger log;
    private int writing;

    public DeferredLog(ILogger log) => this.log = log;

    public void Note(Action<ILogger> line) => lines.Enqueue(line);

    /// <summary>Writes what is noted; called outside the lock. A caller that finds another writing leaves it to it.</summary>
    public void Write()
    {
        while (!lines.IsEmpty && Interlocked.CompareExchange(ref writing, 1, 0) == 0)
        {
            while (lines.TryDequeue(out var line))
                line(log);
            Volatile.Write(ref writing, 0);
        }
    }
}
