/*
 * Looks up SDL's clipboard function by name on each call and reports an SDL failure as text.
 */
using System.Runtime.InteropServices;

namespace Halka.Desktop;

/// <summary>The clipboard through the SDL library MonoGame has loaded.</summary>
internal static class Sdl
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetClipboardTextCall(byte[] utf8);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetErrorCall();

    /// <summary>Null on success, else why it failed.</summary>
    public static string? SetClipboardText(string text)
    {
        if (!SdlLibrary.TryGet("SDL_SetClipboardText", out SetClipboardTextCall? set))
        {
            return "the SDL library is not there";
        }
        // SDL reads up to a zero byte, so one is appended: "ab" goes over as 97, 98, 0.
        if (set(System.Text.Encoding.UTF8.GetBytes(text + "\0")) == 0)
        {
            return null;
        }
        // SDL owns the error string; it is copied here, not freed.
        return SdlLibrary.TryGet("SDL_GetError", out GetErrorCall? error) ? Marshal.PtrToStringUTF8(error()) : "SDL could not set it";
    }
}
