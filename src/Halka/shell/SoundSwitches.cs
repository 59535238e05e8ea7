namespace Halka;

/// <summary>The sound and music switches as the sounds read them; both on until the settings store answers.</summary>
internal static class SoundSwitches
{
    public static Func<bool> sound = () => true;
    public static Func<bool> music = () => true;
}
