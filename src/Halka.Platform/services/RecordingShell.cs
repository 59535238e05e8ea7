namespace Halka.Platform;

/// <summary>The shell of a run without a desktop: remembers what it was asked to open and share.</summary>
public sealed class RecordingShell : ISystemShell
{
    public List<string> opened { get; } = new();
    public List<string> shared { get; } = new();

    public bool OpenAddress(string address)
    {
        opened.Add(address);
        return true;
    }

    public bool ShareText(string text)
    {
        shared.Add(text);
        return true;
    }
}
