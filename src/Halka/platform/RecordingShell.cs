namespace Halka.Platform;

/// <summary>The shell of a run without a desktop: remembers what it was asked to open.</summary>
public sealed class RecordingShell : ISystemShell
{
    public List<string> opened { get; } = new();

    public bool OpenAddress(string address)
    {
        opened.Add(address);
        return true;
    }
}
