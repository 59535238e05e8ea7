using System.Runtime.InteropServices;
using Halka.Platform;
using StbImageSharp;

namespace Halka.Desktop;

/// <summary>
/// Gives the window the game's icon (the art tool's 512-pixel drawing beside the executable) through SDL, which
/// MonoGame would otherwise fill with its own logo. Without the picture or SDL the window keeps that logo and the log
/// says why.
/// </summary>
public static class WindowIcon
{
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "icons", "halka-512.png");

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch,
        uint redMask, uint greenMask, uint blueMask, uint alphaMask);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetIcon(IntPtr window, IntPtr surface);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeSurface(IntPtr surface);

    public static void Set(IntPtr window, ILog log) => Set(window, DefaultPath, log);

    public static void Set(IntPtr window, string path, ILog log)
    {
        ImageResult image;
        try
        {
            using FileStream file = File.OpenRead(path);
            image = ImageResult.FromStream(file, ColorComponents.RedGreenBlueAlpha);
        }
        // The decoder reports a damaged picture as a plain Exception.
        catch (Exception e)
        {
            log.Write($"the window keeps the default icon: cannot read {path} ({e.Message})");
            return;
        }
        if (!SdlLibrary.TryGet("SDL_CreateRGBSurfaceFrom", out CreateSurfaceFrom? create)
            || !SdlLibrary.TryGet("SDL_SetWindowIcon", out SetIcon? setIcon)
            || !SdlLibrary.TryGet("SDL_FreeSurface", out FreeSurface? free))
        {
            log.Write("the window keeps the default icon: SDL's icon functions cannot be reached");
            return;
        }
        GCHandle pinned = GCHandle.Alloc(image.Data, GCHandleType.Pinned);
        try
        {
            // Bytes R, G, B, A in memory, read as one little-endian 32-bit word.
            IntPtr surface = create(pinned.AddrOfPinnedObject(), image.Width, image.Height, 32, image.Width * 4,
                0x000000FF, 0x0000FF00, 0x00FF0000, 0xFF000000);
            if (surface == IntPtr.Zero)
            {
                log.Write("the window keeps the default icon: SDL could not make a surface of the picture");
                return;
            }
            setIcon(window, surface);
            free(surface);
        }
        finally
        {
            pinned.Free();
        }
    }
}
