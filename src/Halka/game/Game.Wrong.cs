using Halka.Platform;

namespace Halka;

public static partial class Game
{
    private const float WRONG_SHAKE = 0.12f;
    private const int WRONG_SHAKES = 4;
    private const float WRONG_FLASH = 0.6f;
    public static readonly Color WrongRed = new(0.85f, 0.1f, 0.1f, 1);

    /// <summary>True while the slot row shakes for a wrong answer.</summary>
    public static bool wrongShaking;

    /// <summary>
    /// Every slot is filled and they spell something else: the row shakes, its letters flash red and a short sound
    /// plays. The letters stay where they are, for the eraser: a try that is one letter off costs one erase, not the
    /// whole word again, and nothing the player placed goes without being asked.
    /// </summary>
    public static void answerWrong()
    {
        Init.playWrong();
        for (int i = 0; i < answer.Length; i++)
        {
            Positioner.setColor(genLetters[i], Signs.wrongColour);
            Positioner.setImage(gens[i], UIResources.getSprite(Signs.wrongSlot));
        }
        UITimer.startTimer(gameGroup, WRONG_FLASH, 0, paintSlots);
        if (wrongShaking)
        {
            return;
        }
        wrongShaking = true;
        for (int i = 0; i < answer.Length; i++)
        {
            // The slot tiles stay shown while a letter is erased mid-shake, so the first tile's shake ends the state.
            UIShaker.shake(gens[i], 12, 0, WRONG_SHAKE, WRONG_SHAKES, i == 0 ? (_, _) => wrongShaking = false : null, 0);
            UIShaker.shake(genLetters[i], 12, 0, WRONG_SHAKE, WRONG_SHAKES, null, 0);
        }
    }

    /// <summary>Revealed letters in their colour and on their tiles, tapped ones black on plain tiles: after a flash, or a palette changed.</summary>
    public static void paintSlots()
    {
        for (int i = 0; i < answer.Length; i++)
        {
            Positioner.setColor(genLetters[i], hintLetters[i] ? Signs.hintColour : Color.black);
            Positioner.setImage(gens[i], UIResources.getSprite(hintLetters[i] ? Signs.hintSlot : "gen"));
            int letter = selectedLetterTable[i];
            if (hintLetters[i] && letter >= 0)
            {
                Positioner.setImage(eclipseLetterBacks[letter], UIResources.getSprite(Signs.hintTile));
            }
        }
    }

    /// <summary>The board in the palette now in force: its slots and the badges of the ring's middle.</summary>
    public static void paintSigns()
    {
        paintSlots();
        Positioner.setImage(tickImage, Signs.badge("tick", "tickblind"));
        Positioner.setImage(crossImage, Signs.badge("questionno", "questionnoblind"));
        Positioner.setImage(onlineTickImage, Signs.badge("questionyes", "questionyesblind"));
    }

    /// <summary>A new row of slots is laid out where it stands: a shake still running on the old row ends here.</summary>
    private static void stopWrongShake()
    {
        wrongShaking = false;
        for (int i = 0; i < NUMBER_OF_LETTERS; i++)
        {
            foreach (SceneObject o in new[] { gens[i], genLetters[i] })
            {
                foreach (Component c in o.components.Where(c => c is UIShaker or UIMover or UIFader).ToArray())
                {
                    c.Remove();
                }
                if (o.GetComponent<AlphaGroup>() != null)
                {
                    UIFader.setAlpha(o, 1);
                }
            }
        }
    }
}
