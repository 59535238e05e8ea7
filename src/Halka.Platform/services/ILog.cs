namespace Halka.Platform;

/// <summary>The debug log: one line per call.</summary>
public interface ILog
{
    void Write(string line);
}
