namespace Halka;

/// <summary>The switches that make the game easier to play: fewer animations, colours told apart by shape, larger text.</summary>
public static partial class Pref
{
    /// <summary>The player's own choice; null while they have never touched the switch, so the desktop's wish counts.</summary>
    public static bool? getReducedMotion() => PrefManager.getPrefInt("reducedmotion", -1) switch
    {
        1 => true,
        0 => false,
        _ => null,
    };

    public static void setReducedMotion(bool state) => PrefManager.setPrefInt("reducedmotion", state ? 1 : 0);

    public static bool getColourBlind() => PrefManager.getPrefInt("colourblind", 0) == 1;

    public static void setColourBlind(bool state) => PrefManager.setPrefInt("colourblind", state ? 1 : 0);

    public static bool getLargeText() => PrefManager.getPrefInt("largetext", 0) == 1;

    public static void setLargeText(bool state) => PrefManager.setPrefInt("largetext", state ? 1 : 0);
}
