using System.Diagnostics;
using Halka.Platform;

namespace Halka.Desktop;

/// <summary>The desktop around the window: addresses open in the player's browser through xdg-open, shared texts go to the clipboard.</summary>
public sealed class DesktopShell : ISystemShell
{
    private readonly ILog log;

    /// <summary>
    /// How long a press waits for xdg-open's verdict: it ends at once, failing, when nothing on the desktop can open
    /// the address, and ends or stays on quickly once a browser has it.
    /// </summary>
    private static readonly TimeSpan VerdictWait = TimeSpan.FromMilliseconds(500);

    public DesktopShell(ILog log) => this.log = log;

    public bool OpenAddress(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Write($"not opening \"{address}\": only http and https addresses are opened");
            return false;
        }
        try
        {
            // The address goes as one argument, never through a shell.
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using Process? process = Process.Start(start);
            if (process == null)
            {
                log.Write($"cannot open \"{address}\": xdg-open did not start");
                return false;
            }
            if (process.WaitForExit(VerdictWait) && process.ExitCode != 0)
            {
                log.Write($"cannot open \"{address}\": xdg-open ended with {process.ExitCode}");
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Write($"cannot open \"{address}\": {e.Message}");
            return false;
        }
    }

    public bool ShareText(string text)
    {
        string? failure = Sdl.SetClipboardText(text);
        if (failure != null)
        {
            log.Write($"cannot put the share text on the clipboard: {failure}");
        }
        return failure == null;
    }
}
