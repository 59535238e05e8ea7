using System.Runtime.InteropServices;

namespace Halka.Desktop;

/// <summary>Finds functions of the SDL2 library that MonoGame DesktopGL loads, for the few things MonoGame does not offer.</summary>
internal static class SdlLibrary
{
    private static readonly string[] Names = { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "SDL2" };

    public static bool TryGet<T>(string function, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? call) where T : Delegate
    {
        foreach (string name in Names)
        {
            if (NativeLibrary.TryLoad(name, typeof(SdlLibrary).Assembly, null, out IntPtr sdl)
                && NativeLibrary.TryGetExport(sdl, function, out IntPtr address))
            {
                call = Marshal.GetDelegateForFunctionPointer<T>(address);
                return true;
            }
        }
        call = null;
        return false;
    }
}
