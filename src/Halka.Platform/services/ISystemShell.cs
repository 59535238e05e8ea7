namespace Halka.Platform;

/// <summary>What the game asks of the system around it: open a web address in the browser, share a text.</summary>
public interface ISystemShell
{
    /// <summary>True when the system took the address; false (and a log line) when nothing could open it.</summary>
    bool OpenAddress(string address);

    /// <summary>Offers the text to the player's other programs (on the desktop: the clipboard); true when it went through.</summary>
    bool ShareText(string text);
}
