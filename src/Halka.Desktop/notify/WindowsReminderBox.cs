using System.Runtime.InteropServices;

namespace Halka.Desktop;

/// <summary>
/// A due reminder on Windows: a small box in front of the other windows with the reminder's title and text, whose OK
/// button opens the game from it and whose Cancel button, or the end of the wait, lets it go. The buttons speak the
/// system's language.
/// </summary>
public static class WindowsReminderBox
{
    public enum Answer
    {
        Play,
        Declined,
        TimedOut,
        Failed,
    }

    private const uint OkCancel = 0x1;
    private const uint Information = 0x40;
    private const uint SetForeground = 0x10000;
    private const uint TopMost = 0x40000;
    private const int Ok = 1;
    private const int TimeOut = 32000;

    /// <summary>The player's answer, and why the box could not show when it could not.</summary>
    public static (Answer Answer, string? Fault) Ask(string summary, string text, TimeSpan wait)
    {
        uint milliseconds = (uint)Math.Clamp(wait.TotalMilliseconds, 1, uint.MaxValue - 1);
        // MessageBoxTimeoutW: MessageBoxW with a time limit; in user32 since Windows XP, and in Wine.
        int answer = MessageBoxTimeoutW(IntPtr.Zero, $"{summary}\n\n{text}", NotifyDueCommand.AppName,
            OkCancel | Information | SetForeground | TopMost, 0, milliseconds);
        return answer switch
        {
            0 => (Answer.Failed, Marshal.GetLastPInvokeErrorMessage()),
            Ok => (Answer.Play, null),
            TimeOut => (Answer.TimedOut, null),
            _ => (Answer.Declined, null),
        };
    }

    [DllImport("user32.dll", CharSet = CharSet.Unicode, SetLastError = true)]
    private static extern int MessageBoxTimeoutW(IntPtr owner, string text, string caption, uint type, ushort language, uint milliseconds);
}
