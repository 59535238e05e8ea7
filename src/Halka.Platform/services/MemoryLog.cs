namespace Halka.Platform;

/// <summary>Keeps log lineList in memory; the headless host's log, read by tests.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> lineList = new();
    private readonly object gate = new();

    public void Write(string line)
    {
        lock (gate)
        {
            lineList.Add(line);
        }
    }

    public string[] lines
    {
        get
        {
            lock (gate)
            {
                return lineList.ToArray();
            }
        }
    }
}
