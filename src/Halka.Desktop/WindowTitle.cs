using System.Runtime.InteropServices;
using Halka.Platform;

namespace Halka.Desktop;

/// <summary>
/// Gives the window its title again once it exists, as UTF-8 through SDL. MonoGame creates the SDL window with the
/// title passed as a plain string, which .NET hands to native code on Windows in the system's ANSI code page: under a
/// Western code page the "ı" of "Harf Halkası" arrives as "i" (on Linux the same call passes UTF-8, so the title is
/// whole there). MonoGame's own title setter passes UTF-8 but does nothing when the title does not change.
/// </summary>
internal static class WindowTitle
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetWindowTitleCall(IntPtr window, byte[] utf8);

    public static void Set(IntPtr window, string title, ILog log)
    {
        if (!SdlLibrary.TryGet("SDL_SetWindowTitle", out SetWindowTitleCall? set))
        {
            log.Write("cannot set the window's title: the SDL library is not there");
            return;
        }
        set(window, System.Text.Encoding.UTF8.GetBytes(title + "\0"));
    }
}
