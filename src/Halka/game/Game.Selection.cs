using Halka.Platform;

namespace Halka;

public static partial class Game
{
    /// <summary>The touch target of ring place <paramref name="letter"/> was tapped.</summary>
    public static void onLetterClick(SceneObject obj, int letter)
    {
        letterClick.processLetter(letter);
        savePlaced();
        checkAnswer();
    }

    /// <summary>The first free ring place holding the answer's letter at <paramref name="answerIndex"/>, −1 when none is free.</summary>
    public static int getLetterIndexInAnswerIndex(int answerIndex)
    {
        string needed = answer[answerIndex].ToString();
        for (int i = 0; i < howmanyLettersInEclips; i++)
        {
            if (!charSelected[i] && Positioner.getText(eclipseLetters[i]) == needed)
            {
                return i;
            }
        }
        return -1;
    }
}
