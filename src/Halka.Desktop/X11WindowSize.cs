using System.Runtime.InteropServices;

namespace Halka.Desktop;

/// <summary>
/// The size an SDL window really has on an X11 display, asked of the X server: SDL reports the size it asked for,
/// which a window manager (or the lack of one) may not have given.
/// </summary>
internal static class X11WindowSize
{
    private const int SysWmX11 = 2;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void GetVersionCall(IntPtr version);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetWindowWmInfoCall(IntPtr window, IntPtr info);

    [DllImport("libX11.so.6")]
    private static extern int XGetGeometry(IntPtr display, IntPtr drawable, out IntPtr root, out int x, out int y,
        out uint width, out uint height, out uint border, out uint depth);

    /// <summary>The window's width and height in pixels, or null where the window system is not X11 or will not say.</summary>
    public static (int Width, int Height)? Of(IntPtr sdlWindow)
    {
        if (!OperatingSystem.IsLinux() || !SdlLibrary.TryGet("SDL_GetVersion", out GetVersionCall? version)
            || !SdlLibrary.TryGet("SDL_GetWindowWMInfo", out GetWindowWmInfoCall? wmInfo))
        {
            return null;
        }
        // SDL_SysWMinfo: the caller's SDL version in the first three bytes, the window system at 4, then for X11 the
        // display and the window.
        IntPtr info = Marshal.AllocHGlobal(256);
        try
        {
            version(info);
            if (wmInfo(sdlWindow, info) == 0 || Marshal.ReadInt32(info, 4) != SysWmX11)
            {
                return null;
            }
            IntPtr display = Marshal.ReadIntPtr(info, 8);
            IntPtr window = Marshal.ReadIntPtr(info, 8 + IntPtr.Size);
            return XGetGeometry(display, window, out _, out _, out _, out uint width, out uint height, out _, out _) != 0
                ? ((int)width, (int)height)
                : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        finally
        {
            Marshal.FreeHGlobal(info);
        }
    }
}
