using System.Numerics;
using Halka.Platform;

namespace Halka;

/// <summary>
/// The letter selection of the board, on its full-screen <c>Game.selectEclipse</c>: taps move ring letters into the
/// first empty slot and back, hints put a letter into a given slot. Its own touch callbacks do nothing, so while
/// <c>selectEclipse</c> is shown it swallows every touch on the board.
/// </summary>
public sealed class LetterClick : Component, IPointerHandler
{
    internal static readonly Color HintGreen = new(0, 0.5f, 0, 1);

    public void OnPointerDown(Vector2 position)
    {
    }

    public void OnPointerUp(Vector2 position)
    {
    }

    /// <summary>A tap on ring place <paramref name="letter"/>.</summary>
    public void processLetter(int letter)
    {
        if (Game.charSelected[letter])
        {
            int last = getLastSelectedLetter();
            if (last != -1 && Game.selectedLetterTable[last] == letter)
            {
                removeLastSelected();
            }
            return;
        }
        int slot = getFirstNonSelectedLetter();
        if (slot == -1)
        {
            return;
        }
        Init.playClick();
        Place(letter, slot, "selgen", Color.black);
    }

    /// <summary>Puts the letter of ring place <paramref name="letter"/> into slot <paramref name="which"/> as a revealed letter.</summary>
    public void processLetter(int letter, int which, bool play)
    {
        if (Game.charSelected[letter])
        {
            return;
        }
        if (play)
        {
            Init.playGold();
        }
        Place(letter, which, Signs.hintTile, Signs.hintColour);
        Positioner.setImage(Game.gens[which], UIResources.getSprite(Signs.hintSlot));
    }

    /// <summary>Puts the letter of ring place <paramref name="letter"/> into slot <paramref name="slot"/> as a tapped letter, without a sound: a saved board coming back.</summary>
    public void restoreLetter(int letter, int slot)
    {
        if (!Game.charSelected[letter] && !Game.genLetters[slot].activeSelf)
        {
            Place(letter, slot, "selgen", Color.black);
        }
    }

    /// <summary>Empties the last slot filled by a tap; revealed letters stay.</summary>
    public void removeLastSelected()
    {
        int slot = getLastSelectedLetter();
        if (slot == -1)
        {
            return;
        }
        int place = Game.selectedLetterTable[slot];
        Game.charSelected[place] = false;
        Game.selectedLetterTable[slot] = -1;
        Positioner.setImage(Game.eclipseLetterBacks[place], UIResources.getSprite("gen"));
        Positioner.setColor(Game.eclipseLetters[place], Color.black);
        EmptySlot(slot);
    }

    public void clearSelection()
    {
        for (int i = 0; i < Game.NUMBER_OF_LETTERS; i++)
        {
            Game.charSelected[i] = false;
            Game.selectedLetterTable[i] = -1;
            Positioner.setImage(Game.eclipseLetterBacks[i], UIResources.getSprite("gen"));
            Game.eclipseLetterSelects[i].SetActive(false);
            Positioner.setColor(Game.eclipseLetters[i], Color.black);
            EmptySlot(i);
        }
    }

    /// <summary>The lowest empty slot of the answer, −1 when all are filled.</summary>
    public int getFirstNonSelectedLetter()
    {
        for (int i = 0; i < Game.answer.Length; i++)
        {
            if (!Game.genLetters[i].activeSelf)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The highest slot filled by a tap (not by a hint), −1 when there is none.</summary>
    public int getLastSelectedLetter()
    {
        for (int i = Game.answer.Length - 1; i >= 0; i--)
        {
            if (Game.genLetters[i].activeSelf && !Game.hintLetters[i])
            {
                return i;
            }
        }
        return -1;
    }

    private static void Place(int letter, int slot, string tile, Color color)
    {
        Game.charSelected[letter] = true;
        Game.selectedLetterTable[slot] = letter;
        Positioner.setImage(Game.eclipseLetterBacks[letter], UIResources.getSprite(tile));
        Positioner.setColor(Game.eclipseLetters[letter], Color.black);
        SceneObject slotLetter = Game.genLetters[slot];
        Positioner.setText(slotLetter, Positioner.getText(Game.eclipseLetters[letter]) ?? "");
        Positioner.setColor(slotLetter, color);
        slotLetter.SetActive(true);
        Motion.popIn(slotLetter, 0.3f);
    }

    private static void EmptySlot(int slot)
    {
        SceneObject slotLetter = Game.genLetters[slot];
        slotLetter.SetActive(false);
        Positioner.setText(slotLetter, "");
    }
}
