namespace Halka.Platform;

/// <summary>Keeps log lines in memory; the headless host's log, read by tests.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> lines = new();
    private readonly object gate = new();

    public void Write(string line)
    {
        lock (gate)
        {
            lines.Add(line);
        }
    }

    public string[] Lines
    {
        get
        {
            lock (gate)
            {
                return lines.ToArray();
            }
        }
    }
}
