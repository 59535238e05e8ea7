using Halka.Platform;

namespace Halka;

public static partial class WaitingUser
{
    /// <summary>The longest question text a "start" may carry; the server's are a few dozen characters.</summary>
    public const int MAX_QUESTION_LENGTH = 400;

    /// <summary>
    /// Every message from the server but "beat". Messages are untrusted: one that is malformed, or names a race or
    /// player that is not ours, is logged and changes nothing.
    /// </summary>
    public static void onMessage(string text)
    {
        string[] fields = text.Split(';');
        switch (fields[0])
        {
            case ServerMessages.Welcome:
                bool named = Pref.getUserName().Length >= 3;
                playButton.SetActive(named);
                nameGroup.SetActive(!named);
                waitingOpponentText.SetActive(false);
                cancelButton.SetActive(false);
                // After a reconnect in the queue the server has forgotten it: the way back is open again.
                backButton.SetActive(true);
                FriendPanel.connectionLost();
                break;
            case ServerMessages.Joined:
                Positioner.setText(waitingOpponentText, "Rakip Bekleniyor");
                waitingNow = true;
                cancelButton.SetActive(true);
                break;
            case ServerMessages.Left:
                playButton.SetActive(true);
                waitingOpponentText.SetActive(false);
                backButton.SetActive(true);
                break;
            case ServerMessages.Start:
                onStart(text, false);
                break;
            case ServerMessages.Resume:
                onStart(text, true);
                break;
            case ServerMessages.NoRace:
                onNoRace(fields);
                break;
            case ServerMessages.Result:
                Game.checkServerAnswer(text);
                break;
            case ServerMessages.YouWin:
                Game.youWin();
                break;
            case "opponentgone":
                Game.opponentGone(fields);
                break;
            case "opponentback":
                Game.opponentBack();
                break;
            case ServerMessages.NameChanged:
                nameGroup.SetActive(false);
                playButton.SetActive(true);
                Pref.setUserName(typedName());
                Positioner.setText(playerNameText, typedName());
                UIMessage.showMessage("Her Karşılaşma 30 Altın\n\n5 Sorunun 3 Tanesini Bilen Kazanır\nve\nAltınları Alır");
                break;
            case FriendMessages.Code:
                FriendPanel.onCode(text);
                break;
            case FriendMessages.NoCode:
                FriendPanel.onNoCode();
                break;
            case ServerMessages.NameRejected:
                UIMessage.showMessage("Bu İsim Kabul Edilmedi\n\nLütfen Başka Deneyiniz");
                keyboard.setEnabled(true);
                break;
            default:
                Engine.log.Write($"duel message of an unknown kind ignored ({Math.Min(text.Length, 40)} characters)");
                break;
        }
    }

    /// <summary>
    /// The duel begins, or a game that went away comes back to it ("resume", the same fields): the whole message is
    /// checked before anything changes, so a broken one leaves the lobby, the board and the gold as they were. The
    /// stake is taken once per race, also across a restart of the game.
    /// </summary>
    private static void onStart(string text, bool resume)
    {
        if (Game.onlineMode && Game.duelRunning)
        {
            // A board still playing that race goes on with the "result" that follows.
            if (resume)
            {
                Game.connectionReplaced();
            }
            else
            {
                Engine.log.Write("a \"start\" during a running duel ignored");
            }
            return;
        }
        DuelStart? start = DuelStart.Parse(text, out string? problem);
        if (start != null)
        {
            problem = checkStart(start);
        }
        if (start == null || problem != null)
        {
            Engine.log.Write($"a \"{(resume ? ServerMessages.Resume : ServerMessages.Start)}\" ignored: {problem}");
            return;
        }
        int race = start.RaceId;
        if (resume && race == Game.settledRace)
        {
            // A new race comes with a "start"; this one is over on this board and paid for.
            Engine.log.Write($"a \"resume\" of race {race}, which is over, ignored");
            return;
        }
        raceID = race;
        player1ID = start.Player1Id;
        player2ID = start.Player2Id;
        bool iAmFirst = player1ID == Pref.getUserID();
        Positioner.setText(Game.myNameText, iAmFirst ? start.Player1Name : start.Player2Name);
        Positioner.setText(Game.opponentNameText, iAmFirst ? start.Player2Name : start.Player1Name);
        Game.setQuestions(start.Questions.Select(q => q.Question).ToArray());
        Game.setAnswers(start.Questions.Select(q => q.Answer).ToArray());
        Game.setServerLetters(start.Questions.Select(q => q.Letters).ToArray());
        Game.setGameOnlineMode(true);
        Game.resuming = resume;
        LobbyPanel.hideAll();
        FriendPanel.mode = FriendMode.Closed;
        backGround.SetActive(false);
        winloseImage.SetActive(false);
        Game.gameGroup.SetActive(true);
        Game.disableImage.SetActive(false);
        cancelButton.SetActive(false);
        UIFader.setAlpha(Game.gameGroup, 1);
        if (Pref.getStakeRace() == race)
        {
            Engine.log.Write($"race {race} resumed; its stake was taken before");
            return;
        }
        Pref.takeStake(race, BET_GOLD);
        Init.playGold();
        Game.updateGold();
    }

    /// <summary>
    /// The server runs no race of ours; the id is the race it remembers last. A race it remembers ended while we were
    /// away (lost, unless a "youwin" follows); one it does not know was lost with a restart of the server, and its
    /// stake comes back, once.
    /// </summary>
    private static void onNoRace(string[] fields)
    {
        int last = fields.Length > 1 && int.TryParse(fields[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id) ? id : 0;
        int race = Game.onlineMode && Game.duelRunning ? raceID : Pref.getStakeRace();
        if (race == 0)
        {
            return;
        }
        if (race == last)
        {
            Game.raceEndedAway();
            return;
        }
        Engine.log.Write($"race {race} is unknown to the server; its stake is given back");
        Game.giveStakeBack(race);
    }

    /// <summary>Null when a well-formed "start" can be played, else what is wrong with it.</summary>
    private static string? checkStart(DuelStart start)
    {
        int me = Pref.getUserID();
        if (start.Player1Id != me && start.Player2Id != me)
        {
            return "neither player is us";
        }
        for (int q = 0; q < Game.NUMBER_OF_QUESTIONS; q++)
        {
            string question = start.Questions[q].Question;
            string answer = Misc.getTurkishUpper(start.Questions[q].Answer.Trim());
            string letters = start.Questions[q].Letters.Trim();
            if (question.Trim().Length == 0 || question.Length > MAX_QUESTION_LENGTH)
            {
                return $"question {q + 1} is empty or too long";
            }
            if (answer.Length < 2 || answer.Length > Game.NUMBER_OF_LETTERS || answer.Any(c => !Game.turkish.Contains(c)))
            {
                return $"answer {q + 1} is not a word of 2 to {Game.NUMBER_OF_LETTERS} letters";
            }
            if (letters.Length > Game.NUMBER_OF_LETTERS || !Game.canSpell(letters.ToCharArray(), letters.Length, answer))
            {
                return $"the letters of question {q + 1} cannot spell its answer on {Game.NUMBER_OF_LETTERS} places";
            }
        }
        return null;
    }
}
