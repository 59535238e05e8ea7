using System.Globalization;
using Halka.Platform;

namespace Halka;

public static partial class Game
{
    /// <summary>Switches the board between single player (top bar, the current puzzle) and a duel (name plates, question 1).</summary>
    public static void setGameOnlineMode(bool online)
    {
        topMenuGroup.SetActive(!online);
        onlineMenuGroup.SetActive(online);
        onlineMode = online;
        if (!online)
        {
            loadPuzzle(currentPuzzle.get());
            return;
        }
        myScore = 0;
        opponentScore = 0;
        currentQuestion = 0;
        updateCurrentQuestionText();
        loadCurrentQuestion();
        updateScores();
        hintsLoaded = false;
    }

    public static void updateCurrentQuestionText() =>
        Positioner.setText(currentPuzzleText, $"{currentQuestion + 1}/{NUMBER_OF_QUESTIONS}");

    /// <summary>Puts duel question <see cref="currentQuestion"/> on the board with the server's letters in the server's order.</summary>
    public static void loadCurrentQuestion()
    {
        giveBonusHintTimer = 0;
        onlineHintCounter = 0;
        Array.Fill(hintLetters, false);
        Positioner.setText(question, questions[currentQuestion]);
        updateCurrentQuestionText();
        int n = serverLetters[currentQuestion].Trim().Length;
        placeEclipseLetters(n, Misc.getTurkishUpper(answers[currentQuestion]));
    }

    public static void updateScores()
    {
        Positioner.setText(myScoreText, myScore.ToString(CultureInfo.InvariantCulture));
        Positioner.setText(opponentScoreText, opponentScore.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The next bonus letter of a duel question (the answer's first, second, third), while that slot and all after it are empty.</summary>
    public static bool onlineHint()
    {
        int k = onlineHintCounter;
        if (k >= 3 || k >= answer.Length)
        {
            return false;
        }
        for (int i = k; i < answer.Length; i++)
        {
            if (genLetters[i].activeSelf)
            {
                return false;
            }
        }
        int place = getLetterIndexInAnswerIndex(k);
        if (place == -1)
        {
            return false;
        }
        hintLetters[k] = true;
        letterClick.processLetter(place, k, false);
        onlineHintCounter++;
        return true;
    }

    /// <summary>Fills the slots with the solution as revealed letters, without a sound.</summary>
    public static void showAnswer()
    {
        letterClick.clearSelection();
        for (int i = 0; i < answer.Length; i++)
        {
            int place = getLetterIndexInAnswerIndex(i);
            if (place != -1)
            {
                letterClick.processLetter(place, i, false);
            }
        }
    }

    /// <summary>The connection warning: shown while no heartbeat comes from the server.</summary>
    public static void setBeatState(bool state)
    {
        beatState = state;
        wifiImage.SetActive(!state);
    }

    /// <summary>The slots spell a duel answer: the board waits for the server, repeating the answer each second until a result comes.</summary>
    private static void sendOnlineAnswer()
    {
        serverImage.SetActive(true);
        resultReceived = false;
        sendAnswerMessage();
        selectEclipse.SetActive(true);
        UITimer repeat = null;
        repeat = UITimer.startTimer(gameGroup, 1, 1, () =>
        {
            if (resultReceived)
            {
                repeat.stopTimer();
            }
            else
            {
                sendAnswerMessage();
            }
        });
    }

    /// <summary>The duel's "answer" message goes out over the duel connection, which the lobby owns.</summary>
    private static void sendAnswerMessage() => Engine.log.Write($"no duel connection for the answer of question {currentQuestion}");

    /// <summary>The retreat button: asks first; leaving gives the duel up.</summary>
    public static void onRetreat() => UIMessage.showMessage("Oyunu Terk Etmek İstiyor Musunuz?", leaveDuel, null);

    private static void leaveDuel()
    {
        gameGroup.SetActive(false);
        MainMenu.show();
    }
}
