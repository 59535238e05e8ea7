using Halka.Platform;

namespace Halka;

public static partial class Game
{
    // The buttons a game pad presses by name, made by init with the board.
    public static SceneObject hintButton = null!;
    public static SceneObject shuffleButton = null!;

    /// <summary>
    /// The physical keyboard on the board: a letter taps the first free ring place that holds it, Backspace is the eraser,
    /// Escape the back button; a game pad's X is the hint and its Y the shuffle. Each key is a tap on that widget, so it reaches it only when a finger could: not through
    /// an open message box, the celebration or the shuffle.
    /// </summary>
    private static void onKey(InputEvent e)
    {
        if (!gameGroup.activeInHierarchy || UIMessage.isShown)
        {
            return;
        }
        if (e.kind == InputKind.Text)
        {
            int place = freePlaceOf(e.character);
            if (place != -1)
            {
                gameGroup.scene.PressWidget(eclipseLetterSelects[place]);
            }
            return;
        }
        SceneObject? button = (e.kind, e.key) switch
        {
            (InputKind.Key, "Backspace") => eraserButton,
            (InputKind.Key, "Escape") => onlineMode ? retreatArea : backButton,
            (InputKind.PadButton, PadButtons.x) => hintButton,
            (InputKind.PadButton, PadButtons.y) => shuffleButton,
            _ => null,
        };
        if (button != null)
        {
            gameGroup.scene.PressWidget(button);
        }
    }

    /// <summary>A ring letter's touch target reaches past its tile; the focus ring goes around the tile.</summary>
    private static void outlineRingLetters()
    {
        for (int i = 0; i < NUMBER_OF_LETTERS; i++)
        {
            eclipseLetterSelects[i].AddComponent(new FocusOutline { shape = eclipseLetterBacks[i] });
        }
    }

    /// <summary>
    /// The first free ring place whose letter is the typed one raised by the Turkish rules (i finds İ, ı finds I), −1
    /// when none. When no free place holds that I, the other one is taken: a keyboard without ı still finishes "CADI".
    /// </summary>
    public static int freePlaceOf(char typed)
    {
        string wanted = Misc.getTurkishUpper(typed.ToString());
        int place = freePlaceHolding(wanted);
        return place != -1 || wanted is not ("I" or "İ") ? place : freePlaceHolding(wanted == "I" ? "İ" : "I");
    }

    private static int freePlaceHolding(string letter)
    {
        for (int i = 0; i < howmanyLettersInEclips; i++)
        {
            if (!charSelected[i] && Positioner.getText(eclipseLetters[i]) == letter)
            {
                return i;
            }
        }
        return -1;
    }
}
