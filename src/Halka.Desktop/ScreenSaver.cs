using Halka.Platform;

namespace Halka.Desktop;

/// <summary>Holds the desktop's screensaver and screen blanking off while the game asks to keep the screen awake, through the SDL that MonoGame runs on.</summary>
public static class ScreenSaver
{
    private delegate void SdlCall();

    public static void KeepAwake(ILog log)
    {
        if (SdlLibrary.TryGet("SDL_DisableScreenSaver", out SdlCall? disable))
        {
            disable();
            return;
        }
        log.Write("cannot reach SDL to keep the screen awake; the desktop's screensaver may dim it");
    }
}
