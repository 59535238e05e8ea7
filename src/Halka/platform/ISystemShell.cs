namespace Halka.Platform;

/// <summary>What the game asks of the desktop around it: open a web address in the browser.</summary>
public interface ISystemShell
{
    /// <summary>True when the system took the address; false (and a log line) when nothing could open it.</summary>
    bool OpenAddress(string address);
}
