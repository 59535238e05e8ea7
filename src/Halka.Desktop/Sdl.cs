using System.Reflection;
using System.Runtime.InteropServices;

namespace Halka.Desktop;

/// <summary>
/// The few calls into SDL2 that MonoGame does not offer (the clipboard). They go to the very SDL library MonoGame
/// ships and has loaded, beside the program or under its runtimes folder.
/// </summary>
internal static class Sdl
{
    private const string Library = "SDL2";

    static Sdl() => NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, Resolve);

    [DllImport(Library, EntryPoint = "SDL_SetClipboardText", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SetClipboardTextUtf8(byte[] text);

    [DllImport(Library, EntryPoint = "SDL_GetError", CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr GetErrorUtf8();

    /// <summary>0 on success, as SDL reports it.</summary>
    public static int SetClipboardText(string text) => SetClipboardTextUtf8(System.Text.Encoding.UTF8.GetBytes(text + "\0"));

    public static string LastError() => Marshal.PtrToStringUTF8(GetErrorUtf8()) ?? "";

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library || !OperatingSystem.IsLinux())
        {
            return IntPtr.Zero;
        }
        string baseDir = AppContext.BaseDirectory;
        foreach (string candidate in new[]
                 {
                     Path.Combine(baseDir, "libSDL2-2.0.so.0"),
                     Path.Combine(baseDir, "runtimes", "linux-x64", "native", "libSDL2-2.0.so.0"),
                     "libSDL2-2.0.so.0",
                 })
        {
            if (NativeLibrary.TryLoad(candidate, out IntPtr handle))
            {
                return handle;
            }
        }
        return IntPtr.Zero;
    }
}
