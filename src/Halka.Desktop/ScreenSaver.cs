using System.Runtime.InteropServices;
using Halka.Platform;

namespace Halka.Desktop;

/// <summary>Holds the desktop's screensaver and screen blanking off while the game asks to keep the screen awake, through the SDL that MonoGame runs on.</summary>
public static class ScreenSaver
{
    private static readonly string[] LibraryNames = { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "SDL2" };

    private delegate void SdlCall();

    public static void KeepAwake(ILog log)
    {
        foreach (string name in LibraryNames)
        {
            if (NativeLibrary.TryLoad(name, typeof(ScreenSaver).Assembly, null, out IntPtr sdl)
                && NativeLibrary.TryGetExport(sdl, "SDL_DisableScreenSaver", out IntPtr disable))
            {
                Marshal.GetDelegateForFunctionPointer<SdlCall>(disable)();
                return;
            }
        }
        log.Write("cannot reach SDL to keep the screen awake; the desktop's screensaver may dim it");
    }
}
