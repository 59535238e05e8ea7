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
                onStart(text);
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
    /// The duel begins: the whole message is checked before anything changes, so a broken "start" leaves the lobby,
    /// the board and the gold as they were.
    /// </summary>
    private static void onStart(string text)
    {
        if (Game.onlineMode && Game.duelRunning)
        {
            Engine.log.Write("a \"start\" during a running duel ignored");
            return;
        }
        DuelStart? start = DuelStart.Parse(text, out string? problem);
        if (start != null)
        {
            problem = checkStart(start);
        }
        if (start == null || problem != null)
        {
            Engine.log.Write($"a \"start\" ignored: {problem}");
            return;
        }
        raceID = start.RaceId;
        player1ID = start.Player1Id;
        player2ID = start.Player2Id;
        bool iAmFirst = player1ID == Pref.getUserID();
        Positioner.setText(Game.myNameText, iAmFirst ? start.Player1Name : start.Player2Name);
        Positioner.setText(Game.opponentNameText, iAmFirst ? start.Player2Name : start.Player1Name);
        Game.setQuestions(start.Questions.Select(q => q.Question).ToArray());
        Game.setAnswers(start.Questions.Select(q => q.Answer).ToArray());
        Game.setServerLetters(start.Questions.Select(q => q.Letters).ToArray());
        Game.setGameOnlineMode(true);
        backGround.SetActive(false);
        Game.gameGroup.SetActive(true);
        Game.disableImage.SetActive(false);
        cancelButton.SetActive(false);
        UIFader.setAlpha(Game.gameGroup, 1);
        Pref.addGold(-BET_GOLD);
        Init.playGold();
        Game.updateGold();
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
