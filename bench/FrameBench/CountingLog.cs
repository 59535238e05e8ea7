using Halka.Platform;

namespace Halka.Bench.Frames;

/// <summary>A log for long runs: counts its lines and keeps only the last, so that the log itself does not grow memory.</summary>
public sealed class CountingLog : ILog
{
    public int Count { get; private set; }
    public string Last { get; private set; } = "";

    public void Write(string line)
    {
        Count++;
        Last = line;
    }
}
