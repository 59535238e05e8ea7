using System.Globalization;
using Halka.Platform;

namespace Halka;

public static partial class Game
{
    /// <summary>True from a duel's start until its end; a "result" or "youwin" outside it changes nothing.</summary>
    public static bool duelRunning;

    /// <summary>The board was rebuilt from a "resume": the next "result" of its race brings it to the race's question and scores.</summary>
    public static bool resuming;

    /// <summary>The race this board ended last in this run; 0 before one.</summary>
    public static int settledRace;

    /// <summary>A race of ours ended while we were away: a "youwin" that follows is still ours to take, once.</summary>
    private static bool owedWinPossible;

    /// <summary>
    /// The last "result" heard in the lobby: a game back from a restart hears its race's "result" before "norace", so
    /// a race it won or drew by the score while it was closed is settled from it.
    /// </summary>
    private static DuelResult? awayResult;

    /// <summary>
    /// The server greeted a new connection while the board waited for its answer's result: the answer may have gone
    /// down with the old connection, so the "result" that follows the "resume" does not end its repetition unless it
    /// decides the question.
    /// </summary>
    private static bool answerMayBeLost;

    // Null outside a duel.
    private static UITimer? answerRepeat;
    private static UITimer? pauseTimer;

    /// <summary>Switches the board between single player (top bar, the current puzzle) and a duel (name plates, question 1).</summary>
    public static void setGameOnlineMode(bool online)
    {
        topMenuGroup.SetActive(!online);
        onlineMenuGroup.SetActive(online);
        retreatArea.SetActive(online);
        onlineMode = online;
        if (!online)
        {
            loadPuzzle(currentPuzzle.get());
            return;
        }
        myScore = 0;
        opponentScore = 0;
        currentQuestion = 0;
        answered = false;
        duelRunning = true;
        updateCurrentQuestionText();
        loadCurrentQuestion();
        updateScores();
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
        startFloor();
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

    /// <summary>
    /// The slots spell a duel answer: the board waits for the server, repeating the answer each second until a result
    /// comes; an answer quicker than the server takes one is repeated as soon as it does.
    /// </summary>
    private static void sendOnlineAnswer()
    {
        serverImage.SetActive(true);
        resultReceived = false;
        sendAnswerMessage();
        selectEclipse.SetActive(true);
        answerRepeat?.stopTimer();
        answerRepeat = UITimer.startTimer(gameGroup, firstRepeat(), 1, () =>
        {
            if (resultReceived)
            {
                answerRepeat?.stopTimer();
            }
            else
            {
                sendAnswerMessage();
            }
        });
    }

    /// <summary>The lobby heard "resume" for the race this board is playing: the connection was replaced under it.</summary>
    public static void connectionReplaced() => answerMayBeLost = serverImage.activeSelf && !answered;

    private static void sendAnswerMessage() =>
        WaitingUser.websocket.send(new DuelAnswer(currentQuestion, Pref.getUserID(), WaitingUser.raceID,
            WaitingUser.player1ID, WaitingUser.player2ID).Format());

    public static void setQuestions(params string[] texts) => Array.Copy(texts, questions, NUMBER_OF_QUESTIONS);

    public static void setAnswers(params string[] texts) => Array.Copy(texts, answers, NUMBER_OF_QUESTIONS);

    /// <summary>The letter sets of the five questions, in the server's order around the ring.</summary>
    public static void setServerLetters(params string[] texts)
    {
        for (int i = 0; i < NUMBER_OF_QUESTIONS; i++)
        {
            serverLetters[i] = texts[i].Trim();
        }
    }

    /// <summary>
    /// A "result": who answered the current question first. It always ends the answer's repetition; it decides the
    /// question only when it is of our race, names one of the two players, and no pause is running.
    /// </summary>
    public static void checkServerAnswer(string text)
    {
        bool renewAnswer = answerMayBeLost;
        answerMayBeLost = false;
        serverImage.SetActive(false);
        resultReceived = true;
        DuelResult? result = DuelResult.Parse(text);
        if (!onlineMode || !duelRunning)
        {
            awayResult = result;
            return;
        }
        if (result == null || result.RaceId != WaitingUser.raceID)
        {
            Engine.log.Write("a \"result\" of another race ignored");
            return;
        }
        if (resuming)
        {
            resuming = false;
            catchUp(result);
            return;
        }
        if (result.WinnerOf(currentQuestion) is not int winner)
        {
            Engine.log.Write("a \"result\" without the current question's winner ignored");
            return;
        }
        if (winner == 0 && renewAnswer && !answered)
        {
            Engine.log.Write("the answer is sent again on the new connection");
            sendOnlineAnswer();
            return;
        }
        if (winner == 0 || answered)
        {
            return;
        }
        if (winner < 0)
        {
            // Nobody answered in time: the solution is shown and the next question follows the same pause.
            selectEclipse.SetActive(true);
            timeUpText.SetActive(true);
            showAnswer();
            answered = true;
            currentQuestion++;
            pauseTimer = UITimer.startTimer(gameGroup, 2.5f, 0, afterDecision);
            return;
        }
        if (winner != WaitingUser.player1ID && winner != WaitingUser.player2ID)
        {
            Engine.log.Write("a \"result\" naming a player of another duel ignored");
            return;
        }
        selectEclipse.SetActive(true);
        if (winner == Pref.getUserID())
        {
            onlineTickImage.SetActive(true);
            myScore++;
            UIBlinker.startBlink(myScoreText, 0.15f, 0.15f, 8, false);
        }
        else
        {
            crossImage.SetActive(true);
            showAnswer();
            opponentScore++;
            UIBlinker.startBlink(opponentScoreText, 0.15f, 0.15f, 8, false);
        }
        updateScores();
        answered = true;
        currentQuestion++;
        pauseTimer = UITimer.startTimer(gameGroup, (float)DuelRules.BoardPause.TotalSeconds, 0, afterDecision);
    }

    private static void afterDecision()
    {
        answered = false;
        letterClick.clearSelection();
        onlineTickImage.SetActive(false);
        selectEclipse.SetActive(false);
        crossImage.SetActive(false);
        timeUpText.SetActive(false);
        if (myScore < DuelRules.WinningScore && opponentScore < DuelRules.WinningScore && currentQuestion < NUMBER_OF_QUESTIONS)
        {
            loadCurrentQuestion();
        }
        else
        {
            endByScore();
        }
    }

    /// <summary>After three points or the fifth question: the higher score wins, and a draw gives both stakes back.</summary>
    private static void endByScore()
    {
        if (myScore != opponentScore)
        {
            finishGame(myScore > opponentScore, myScore > opponentScore ? DuelRules.Win : 0);
            return;
        }
        bool staked = Pref.getStakeRace() == WaitingUser.raceID;
        if (staked)
        {
            Pref.returnStake(WaitingUser.BET_GOLD);
        }
        Statistics.drawn(WaitingUser.raceID);
        closeBoard();
        WaitingUser.playButton.SetActive(true);
        WaitingUser.backButton.SetActive(true);
        if (staked)
        {
            Init.playGold();
            updateGold();
        }
        UIMessage.showMessage("Berabere\n\nAltınınız İade Edildi");
    }

    /// <summary>
    /// A board rebuilt from a "resume" takes the race's state from its "result": the questions decided so far, the
    /// scores, and the open question, or the end when the race is already decided.
    /// </summary>
    private static void catchUp(DuelResult result)
    {
        bool over = tally(result, out int decided);
        currentQuestion = decided;
        updateScores();
        if (over)
        {
            endByScore();
        }
        else if (decided > 0)
        {
            loadCurrentQuestion();
        }
    }

    /// <summary>
    /// Counts a "result" into <see cref="myScore"/> and <see cref="opponentScore"/>: the questions decided in a row from
    /// the first; true when that ends the race by the score.
    /// </summary>
    private static bool tally(DuelResult result, out int decided)
    {
        decided = 0;
        int mine = 0;
        int theirs = 0;
        int me = Pref.getUserID();
        for (int q = 0; q < NUMBER_OF_QUESTIONS; q++)
        {
            if (result.WinnerOf(q) is not int winner || winner == 0)
            {
                break;
            }
            decided++;
            if (winner == me)
            {
                mine++;
            }
            else if (winner > 0)
            {
                theirs++;
            }
        }
        myScore = mine;
        opponentScore = theirs;
        return mine >= DuelRules.WinningScore || theirs >= DuelRules.WinningScore || decided >= NUMBER_OF_QUESTIONS;
    }

    /// <summary>
    /// The server ends the duel in our favour (the opponent left or stayed away): on the board, or in the lobby for a
    /// race of ours that ended while this game was away or closed.
    /// </summary>
    public static void youWin()
    {
        if (onlineMode && duelRunning)
        {
            finishGame(true, DuelRules.Win);
            return;
        }
        if (Pref.getStakeRace() == 0 && !owedWinPossible)
        {
            Engine.log.Write("a \"youwin\" outside a duel ignored");
            return;
        }
        owedWinPossible = false;
        // The owed race: the one still staked, or the one its "norace" has just counted as lost.
        WaitingUser.raceID = Pref.getStakeRace() != 0 ? Pref.getStakeRace() : Statistics.lastRace;
        Engine.log.Write("a win owed from a race that ended while away is paid");
        finishGame(true, DuelRules.Win);
    }

    /// <summary>Our race ended on the server while we were away, for the opponent unless a "youwin" follows.</summary>
    public static void raceEndedAway()
    {
        owedWinPossible = true;
        if (!duelRunning && settleAway())
        {
            return;
        }
        if (!duelRunning)
        {
            Statistics.duel(false, Pref.getStakeRace());
            Pref.setStakeRace(0);
            return;
        }
        // The pause after the deciding question ends the duel by itself.
        if (answered && (myScore >= DuelRules.WinningScore || opponentScore >= DuelRules.WinningScore || currentQuestion >= NUMBER_OF_QUESTIONS))
        {
            return;
        }
        finishGame(false, 0);
    }

    /// <summary>
    /// A staked race that ended by the score while the game was closed (killed during its own deciding answer or the
    /// pause after it): a win is paid and a draw gives the stake back, as the board would have. False when the lobby
    /// heard no "result" of that race that ends it by the score.
    /// </summary>
    private static bool settleAway()
    {
        int race = Pref.getStakeRace();
        DuelResult? result = awayResult;
        awayResult = null;
        if (race == 0 || result == null || result.RaceId != race || !tally(result, out _) || myScore < opponentScore)
        {
            return false;
        }
        owedWinPossible = false;
        WaitingUser.raceID = race;
        Engine.log.Write($"race {race} ended by the score while away: {myScore}:{opponentScore}");
        endByScore();
        return true;
    }

    /// <summary>The server has lost our race (it restarted): the stake comes back once and the lobby says why.</summary>
    public static void giveStakeBack(int race)
    {
        if (Pref.getStakeRace() == race)
        {
            Pref.returnStake(WaitingUser.BET_GOLD);
            Init.playGold();
            updateGold();
        }
        if (duelRunning)
        {
            closeBoard();
            WaitingUser.playButton.SetActive(true);
        }
        WaitingUser.backButton.SetActive(true);
        UIMessage.showMessage("Sunucu Yeniden Başladı, Altınınız İade Edildi");
    }

    /// <summary>Ends the duel: back to the lobby with the result picture and the gold won; the duel's pending timers stop.</summary>
    public static void finishGame(bool iWin, int gold)
    {
        Statistics.duel(iWin, WaitingUser.raceID);
        if (gold > 0)
        {
            payWin(gold);
        }
        closeBoard();
        WaitingUser.playButton.SetActive(false);
        WaitingUser.backButton.SetActive(false);
        WaitingUser.winloseImage.SetActive(true);
        Positioner.setImage(WaitingUser.winloseImage, UIResources.getSprite(iWin ? "youwin" : "youlose"));
        WaitingUser.winningGold.setText(gold);
        WaitingUser.showScore(myScore, opponentScore);
        if (gold > 0)
        {
            updateGold();
        }
        UITimer.startTimer(WaitingUser.backGround, 0.1f, 0, () =>
        {
            if (iWin)
            {
                Init.playApplause();
            }
        });
    }

    /// <summary>
    /// The gold of a win, in one write with the staked race forgotten when it is that race's: a game killed at any
    /// moment is paid once, before or after, and never loses the win.
    /// </summary>
    private static void payWin(int gold)
    {
        if (WaitingUser.raceID != 0 && Pref.getStakeRace() == WaitingUser.raceID)
        {
            Pref.returnStake(gold);
        }
        else
        {
            Pref.addGold(gold);
        }
    }

    /// <summary>The board leaves the duel for the lobby; the race's stake is settled and its pending timers stop.</summary>
    private static void closeBoard()
    {
        duelRunning = false;
        endDuelNotes();
        settledRace = WaitingUser.raceID;
        resuming = false;
        answerMayBeLost = false;
        Pref.setStakeRace(0);
        answerRepeat?.stopTimer();
        pauseTimer?.stopTimer();
        answerRepeat = null;
        pauseTimer = null;
        answered = false;
        selectEclipse.SetActive(false);
        serverImage.SetActive(false);
        onlineTickImage.SetActive(false);
        crossImage.SetActive(false);
        timeUpText.SetActive(false);
        gameGroup.SetActive(false);
        WaitingUser.backGround.SetActive(true);
        WaitingUser.waitingOpponentText.SetActive(false);
    }

    /// <summary>The retreat button: asks first; leaving gives the duel up.</summary>
    public static void onRetreat() => UIMessage.showMessage("Oyunu Terk Etmek İstiyor Musunuz?", retreat, null);

    private static void retreat()
    {
        if (!duelRunning)
        {
            return;
        }
        WaitingUser.websocket.send(GameMessages.Retreat);
        Statistics.count(Statistics.DUELS_RETREATED);
        finishGame(false, 0);
    }
}
