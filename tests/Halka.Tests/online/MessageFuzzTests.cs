/*
 * Feeds HostileText output with fixed seeds to the message handlers of a headless game and checks
 * the state after each text. In the duel run, gold and duelRunning are read before and after each
 * round, and the two readings of duelRunning tell which change of gold is allowed. In the account
 * run, the stored user id may change only if the reply itself forms a whole account.
 */
using Halka.Headless;
using Halka.Platform;
using Halka.Tests.game;

namespace Halka.Tests.online;

/// <summary>
/// Robustness runs: ten thousand hostile texts into the duel's message handler and the account replies. Nothing may
/// escape, gold may change only by the stake of an accepted start and the winnings of a won duel, and the board must
/// still play at the end.
/// </summary>
public sealed class MessageFuzzTests
{
    private const int Me = 7;
    private const int Opponent = 9;
    private const int Race = 42;

    [Fact]
    public void Ten_thousand_hostile_duel_messages_change_gold_only_by_stakes_and_winnings() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = BoardSession.Boot(before: () =>
        {
            Pref.setUserID(Me);
            Pref.setUserName("Ayse");
            PrefManager.setPrefInt("gold", 100_000);
            PrefManager.setPrefInt("firsthelp", 1);
        });
        var hostile = new HostileText(20261223);
        int starts = 0;
        int wins = 0;
        for (int i = 0; i < 10_000; i++)
        {
            int gold = Pref.getGold();
            bool running = Game.duelRunning;
            // Every fortieth round, 250 in all, lets time pass instead of sending a text, so that
            // the timed steps of a duel get their turn between messages.
            if (i % 40 == 39)
            {
                host.Advance(GameDurations.DuelQuestionPause, 0.1f);
            }
            else
            {
                WaitingUser.onMessage(hostile.Next(Race, Me, Opponent));
            }
            int change = Pref.getGold() - gold;
            if (!running && Game.duelRunning)
            {
                starts++;
                Assert.Equal(-WaitingUser.BET_GOLD, change);
            }
            else if (running && !Game.duelRunning && WaitingUser.winloseImage.RequireComponent<ImageComponent>().sprite?.name == "youwin")
            {
                wins++;
                // The stake was already taken at the start, so a win pays twice the stake, a net
                // gain of one. Any other end of a duel falls into the last branch and must leave
                // the gold alone.
                Assert.Equal(2 * WaitingUser.BET_GOLD, change);
            }
            else
            {
                Assert.Equal(0, change);
            }
            Assert.True(Game.howmanyLettersInEclips <= Game.NUMBER_OF_LETTERS);
        }
        // Without these two checks a run in which the handler refused each text would pass and
        // prove nothing.
        Assert.True(starts > 10, $"only {starts} starts were accepted: the run did not reach the duel");
        Assert.True(wins > 0, "no duel was won: the run did not reach its end");

        // The board still plays a question through its real touches.
        Game.finishGame(false, 0);
        WaitingUser.onMessage(HostileText.ValidStart(Race, Me, Opponent));
        // Closes the messages that may cover the board, each with time to finish closing; the
        // limit of five keeps the test from looping without end.
        for (int i = 0; i < 5 && UIMessage.isShown; i++)
        {
            UIMessage.onCheck(UIMessage.checkButton, 0);
            host.Advance(GameDurations.MessageClose);
        }
        Assert.True(Game.duelRunning);
        BoardSession.TapLetters(host, Game.answer);
        Assert.True(Game.serverImage.activeSelf);
        Assert.True(Game.selectEclipse.activeSelf);
    });

    [Fact]
    public void Ten_thousand_hostile_account_replies_store_only_a_whole_account() => HeadlessHost.InFreshGame(static () =>
    {
        BoardSession.Boot();
        var hostile = new HostileText(7);
        for (int i = 0; i < 10_000; i++)
        {
            // Read anew in each round, because an earlier whole reply may have replaced the id.
            int before = Pref.getUserID();
            string reply = hostile.NextReply();
            UserManager.onRegister(MainMenu.mainMenuGroup, reply);
            UserManager.onCheckIn(MainMenu.mainMenuGroup, reply);
            string[] fields = reply.Split(';');
            // "OK;0;conf" fails on its id and "OK;2;" on its empty third field. The check runs one
            // way: a whole reply may be stored but need not be.
            bool whole = fields.Length >= 3 && fields[0] == "OK" && int.TryParse(fields[1], out int id) && id > 0 && fields[2].Length > 0;
            Assert.True(Pref.getUserID() == before || whole, $"stored an account from \"{reply}\"");
        }
        // The replies must not touch the gold either, which stays at the 500 of a fresh game.
        Assert.Equal(500, Pref.getGold());
    });
}
