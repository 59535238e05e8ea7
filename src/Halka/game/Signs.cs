using Halka.Platform;

namespace Halka;

/// <summary>
/// How right and wrong look on the board. "Renk Körü Modu" swaps the green and red for blue and orange and puts a shape
/// on each besides: a star on a revealed letter's tiles, a cross on a wrong row's tiles, the duel's badges in blue
/// and orange around their tick and cross. Read as each sign is painted, so the switch acts from the next one on.
/// </summary>
public static class Signs
{
    public static readonly Color HintBlue = new(0.05f, 0.3f, 0.8f, 1);
    public static readonly Color WrongOrange = new(0.85f, 0.4f, 0, 1);

    public static bool colourBlind => Pref.getColourBlind();

    public static Color hintColour => colourBlind ? HintBlue : LetterClick.HintGreen;

    public static Color wrongColour => colourBlind ? WrongOrange : Game.WrongRed;

    /// <summary>The ring tile of a revealed letter.</summary>
    public static string hintTile => colourBlind ? "hintgenblind" : "hintgen";

    /// <summary>The answer slot of a revealed letter: marked only in the colour-blind palette.</summary>
    public static string hintSlot => colourBlind ? "hintgenblind" : "gen";

    /// <summary>The answer slot during a wrong answer's flash.</summary>
    public static string wrongSlot => colourBlind ? "wronggen" : "gen";

    /// <summary>A badge of the ring's middle in the palette in force: its usual sprite or its colour-blind one.</summary>
    public static SpriteAsset? badge(string usual, string blind) => UIResources.getSprite(colourBlind ? blind : usual);
}
