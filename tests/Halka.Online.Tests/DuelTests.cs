/*
 * Drives the game by commands to a player while a scripted server speaks the other side, then
 * reads back the state, the notes, the letter slots and the messages sent. Dueling brings a test
 * to the open first question of race 42; the test of a resumed race starts from the lobby instead.
 * Say delivers a message without moving game time and Run moves it, so a moment in a test is the
 * sum of its Run calls so far. The gold follows the duel's money: 30 is taken on entering and 60
 * paid for a win, so 500 becomes 470 and then 530.
 */
using static Halka.Online.Tests.Lobby;

namespace Halka.Online.Tests;

/// <summary>Duel play on the board against a scripted server: bonus letters, answers and results, the end, malformed messages.</summary>
public sealed class DuelTests
{
    /// <summary>In a duel on question 1 (answer KEDİ), the stake paid from <paramref name="gold"/>.</summary>
    private static Lobby Dueling(int gold = 500)
    {
        // The order matters: the player asks to play, the server confirms, and only then does the
        // start open the board. The assertion stops a test here if no duel came up, before its own
        // checks could mislead.
        Lobby lobby = Open(gold);
        lobby.Player.Do("play");
        lobby.Say("joined");
        lobby.Say(Start());
        Assert.StartsWith("duel", lobby.State);
        return lobby;
    }

    /// <summary>
    /// Joined into one string, so that comparing it with a single answer also proves that no second
    /// one was sent.
    /// </summary>
    private static string Answers(Lobby lobby) => string.Join(",", lobby.Sent().Where(t => t.StartsWith("answer")));

    [Fact]
    public async Task Bonus_letters_come_on_the_13th_20th_and_30th_second()
    {
        await using Lobby lobby = Dueling();
        // The runs add up to 12.9, 13.2, 19.9, 20.3 and 30.3 seconds, so each letter is looked for
        // just before or just after its moment.
        lobby.Run(12.9);
        Assert.Equal("____", lobby.Player.Do("slots"));
        lobby.Run(0.3);
        Assert.Equal("K___", lobby.Player.Do("slots"));
        lobby.Run(6.7);
        Assert.Equal("K___", lobby.Player.Do("slots"));
        lobby.Run(0.4);
        Assert.Equal("KE__", lobby.Player.Do("slots"));
        lobby.Run(10);
        Assert.Equal("KED_", lobby.Player.Do("slots"));
        // At 50.3 seconds the last letter is still missing: the free letters stop at three and
        // never complete the word.
        lobby.Run(20);
        Assert.Equal("KED_", lobby.Player.Do("slots"));
        // Only the stake of 30 is gone; letters that come with time cost nothing.
        Assert.Equal("470", Field(lobby.State, "gold"));
    }

    [Fact]
    public async Task A_player_who_filled_the_first_slot_gets_no_bonus_letter()
    {
        await using Lobby lobby = Dueling();
        lobby.Player.Do("tap:slot0");
        // This passes all three bonus moments. Had the letters come, the slots would read KED_ as
        // in the test above.
        lobby.Run(31);
        Assert.Equal("K___", lobby.Player.Do("slots"));
    }

    [Fact]
    public async Task An_answer_is_repeated_every_second_until_a_result_and_other_races_only_stop_it()
    {
        await using Lobby lobby = Dueling();
        // Two seconds are past the 1.3 at which the server starts to take an answer to KEDİ, so
        // the repeats that follow keep to the plain one-second beat.
        lobby.Run(2);
        lobby.Player.Do("answer");
        lobby.Settle();
        Assert.Equal("answer;0;7;42;7;9", Answers(lobby));
        // Repeats fall one and two seconds after the first answer, which makes three in all; the
        // extra 0.05 keeps the check clear of the second's edge.
        lobby.Run(2.05);
        Assert.Equal(3, lobby.Sent().Count(t => t.StartsWith("answer")));
        // Race 41 is not the one being played. Its result names us as winner of the first
        // question, yet it may only end the repeating: question and score must stay as they were.
        lobby.Say("result;41;7;0;0;0;0");
        lobby.Run(3);
        Assert.Equal(3, lobby.Sent().Count(t => t.StartsWith("answer")));
        Assert.Equal("0", Field(lobby.State, "q"));
        Assert.Equal("0:0", Field(lobby.State, "score"));
    }

    /// <summary>
    /// A "resume" on a running board means the connection was replaced, and an answer sent on the old one may be lost:
    /// the result that follows, with the question still open, sends it again and keeps it repeating. Without a
    /// resume such a result ends the repetition.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 3)]
    [InlineData(false, 1, 1)]
    public async Task An_answer_waiting_for_its_result_is_sent_again_when_the_connection_was_replaced(bool resume, int atOnce, int aSecondLater)
    {
        await using Lobby lobby = Dueling();
        lobby.Run(2);
        lobby.Player.Do("answer");
        lobby.Settle();
        if (resume)
        {
            // The resume carries the same race and questions as the start, so the board keeps
            // running and only the connection counts as new.
            lobby.Say("resume;" + Start()["start;".Length..]);
        }
        // Five zeros mean that no question has a winner yet, so the first one is still open.
        lobby.Say(Result(0, 0, 0, 0, 0));
        Assert.Equal(atOnce, lobby.Sent().Count(t => t.StartsWith("answer")));
        lobby.Run(1.05);
        Assert.Equal(aSecondLater, lobby.Sent().Count(t => t.StartsWith("answer")));
        // A winner for the open question settles it: the score moves and the repeating ends,
        // whether or not there was a resume.
        lobby.Say(Result(Me, 0, 0, 0, 0));
        Assert.Equal("1:0", Field(lobby.State, "score"));
        lobby.Run(1.05);
        Assert.Equal(aSecondLater, lobby.Sent().Count(t => t.StartsWith("answer")));
    }

    [Fact]
    public async Task An_answer_quicker_than_the_server_takes_one_is_repeated_once_it_does()
    {
        // KEDİ: the server takes an answer 0.5 s + 4 × 0.2 s after the question opened.
        await using Lobby lobby = Dueling();
        lobby.Run(0.5);
        lobby.Player.Do("answer");
        lobby.Settle();
        // The clock stands at 1.2 seconds here, just short of the 1.3 from which the server takes
        // the answer, so a repeat now would be wasted.
        lobby.Run(0.7);
        Assert.Single(lobby.Sent(), t => t.StartsWith("answer"));
        lobby.Run(0.3);
        Assert.Equal(2, lobby.Sent().Count(t => t.StartsWith("answer")));
        // The first repeat fell between 1.2 and 1.5 seconds. The next must come a second later, so
        // there is none yet at 2.3 and one by 2.6.
        lobby.Run(0.8);
        Assert.Equal(2, lobby.Sent().Count(t => t.StartsWith("answer")));
        lobby.Run(0.3);
        Assert.Equal(3, lobby.Sent().Count(t => t.StartsWith("answer")));
    }

    /// <summary>
    /// A letter costs 100 and a refused tap nothing. With 470 left after the stake, three letters
    /// leave 170, so the fourth is refused by the limit and not for want of gold. With 120 the
    /// stake leaves 90, too little for even one. A slot the player filled blocks the purchase
    /// whatever the gold.
    /// </summary>
    [Theory]
    [InlineData(500, false, 4, "Bu Soruda En Fazla 3 Harf Alınır", "KED_", "170")]
    [InlineData(500, true, 1, "Önce Yerleştirdiğiniz Harfleri Silin", "K___", "470")]
    [InlineData(120, false, 1, "Yeterli Altınınız Yok", "____", "90")]
    public async Task The_paid_letter_says_why_it_is_refused_and_the_bar_shows_the_gold(int gold, bool fillFirst, int taps,
        string refusal, string slots, string left)
    {
        await using Lobby lobby = Dueling(gold);
        Assert.Equal((gold - 30).ToString(), lobby.Player.Do("notes").Split('|')[5]);
        if (fillFirst)
        {
            lobby.Player.Do("tap:slot0");
        }
        // Four taps with 0.1 seconds after each end long before the 13th second, so no free letter
        // can mix with the paid ones.
        for (int i = 0; i < taps; i++)
        {
            lobby.Player.Do("tap:hint");
            lobby.Run(0.1);
        }
        string[] notes = lobby.Player.Do("notes").Split('|');
        Assert.Equal(refusal, notes[2]);
        Assert.Equal(left, notes[5]);
        Assert.Equal(left, Field(lobby.State, "gold"));
        Assert.Equal(slots, lobby.Player.Do("slots"));
    }

    [Fact]
    public async Task An_opponent_gone_is_shown_with_the_seconds_it_has_left_until_it_is_back()
    {
        await using Lobby lobby = Dueling();
        lobby.Say("opponentgone;20");
        Assert.Equal("Rakip Bağlantısı Koptu 20 sn", lobby.Player.Do("notes").Split('|')[4]);
        // Slightly over three seconds, so that the third has surely been counted off: 20 becomes
        // 17.
        lobby.Run(3.05);
        Assert.Equal("Rakip Bağlantısı Koptu 17 sn", lobby.Player.Do("notes").Split('|')[4]);
        lobby.Say("opponentback");
        Assert.Equal("", lobby.Player.Do("notes").Split('|')[4]);
        // The end of the duel must clear the notice too, even when the opponent never came back.
        lobby.Say("opponentgone;20");
        lobby.Say("youwin");
        Assert.StartsWith("result:youwin", lobby.State);
        Assert.Equal("", lobby.Player.Do("notes").Split('|')[4]);
    }

    [Fact]
    public async Task Three_questions_won_pay_60_and_the_applause_plays()
    {
        await using Lobby lobby = Dueling();
        for (int q = 0; q < 3; q++)
        {
            lobby.Player.Do("answer");
            lobby.Settle();
            // A result lists the winners of all five questions so far, not just the latest, so
            // each round repeats the earlier wins and adds one.
            int[] winners = { 0, 0, 0, 0, 0 };
            for (int i = 0; i <= q; i++)
            {
                winners[i] = Me;
            }
            lobby.Say(Result(winners));
            if (q == 0)
            {
                // A second result arrives before any game time has passed, while the first
                // question is still being closed. It claims five wins, but the score must stay at
                // one.
                lobby.Say(Result(Me, Me, Me, Me, Me));
                Assert.Equal("1:0", Field(lobby.State, "score"));
            }
            // Gives the board time to close the question and open the next, which has to be up
            // before the next answer is given. After the third win the same wait leads to the
            // result screen.
            lobby.Run(2.7);
        }
        string state = lobby.State;
        Assert.StartsWith("result:youwin", state);
        Assert.Equal("530", Field(state, "gold"));
        Assert.Equal("3:0", Field(state, "score"));
        Assert.Equal("3 – 0", lobby.Player.Do("notes").Split('|')[3]);
        lobby.Run(0.3);
        Assert.Equal("1", lobby.Player.Do("applause"));
        lobby.Player.Do("tap-result");
        Assert.StartsWith("ready", lobby.State);
    }

    [Fact]
    public async Task Three_questions_lost_pay_nothing()
    {
        await using Lobby lobby = Dueling();
        for (int q = 0; q < 3; q++)
        {
            int[] winners = { 0, 0, 0, 0, 0 };
            for (int i = 0; i <= q; i++)
            {
                winners[i] = Opponent;
            }
            // No answer is given here: the opponent's wins alone carry the board from question to
            // question. The third ends the duel with two questions unplayed.
            lobby.Say(Result(winners));
            lobby.Run(2.7);
        }
        string state = lobby.State;
        Assert.StartsWith("result:youlose", state);
        Assert.Equal("470", Field(state, "gold"));
        Assert.Equal("0 – 3", lobby.Player.Do("notes").Split('|')[3]);
        Assert.Equal("0", lobby.Player.Do("applause"));
    }

    [Fact]
    public async Task A_confirmed_retreat_tells_the_server_and_ends_the_duel_lost()
    {
        await using Lobby lobby = Dueling();
        lobby.Player.Do("tap:retreat");
        lobby.Run(0.4);
        Assert.Equal("Oyunu Terk Etmek İstiyor Musunuz?", Field(lobby.State, "msg"));
        lobby.Player.Do("tap:check");
        lobby.Run(0.3);
        Assert.Equal("retreat", lobby.Sent().Last());
        Assert.StartsWith("result:youlose", lobby.State);
        Assert.Equal("470", Field(lobby.State, "gold"));
        // A win reported after the retreat comes too late: the duel is already closed as lost and
        // must not pay.
        lobby.Say("youwin");
        Assert.Equal("470", Field(lobby.State, "gold"));
    }

    [Fact]
    public async Task Retreat_works_from_the_keyboard_while_an_answer_waits_for_its_verdict()
    {
        await using Lobby lobby = Dueling();
        lobby.Player.Do("answer");
        // The answer has been sent and no result has come, so the board is still waiting when
        // Escape is pressed.
        lobby.Run(1.2);
        lobby.Player.Do("key:Escape");
        lobby.Run(0.4);
        Assert.Equal("Oyunu Terk Etmek İstiyor Musunuz?", Field(lobby.State, "msg"));
        lobby.Player.Do("key:Enter");
        lobby.Run(0.4);
        // Being the last message also shows that the waiting answer was not repeated after the
        // retreat.
        Assert.Equal("retreat", lobby.Sent().Last());
        Assert.StartsWith("result:youlose", lobby.State);
    }

    /// <summary>
    /// The question taken up is the first whose winner is 0, counted from zero, or 5 when none is
    /// left. A -1 closes a question without a point for either side: -1;7;-1;9;0 gives question 4
    /// at 1:1. Three points for one side end the duel at once.
    /// </summary>
    [Theory]
    [InlineData("7;9;0;0;0", "duel", "2", "1:1", "470")]
    [InlineData("0;0;0;0;0", "duel", "0", "0:0", "470")]
    [InlineData("-1;7;-1;9;0", "duel", "4", "1:1", "470")]
    [InlineData("7;7;9;7;0", "result:youwin", "4", "3:1", "530")]
    [InlineData("9;-1;9;7;9", "result:youlose", "5", "1:3", "470")]
    public async Task A_resumed_duel_takes_up_the_question_and_scores_of_its_result(string winners, string shown, string question,
        string score, string gold)
    {
        await using Lobby lobby = Open(500);
        // The player never asked to play here, so the stake is taken by the resume itself: 500
        // becomes 470, or 530 when the result already holds a win.
        lobby.Say("resume" + Start()["start".Length..]);
        lobby.Say("result;42;" + winners);
        lobby.Run(0.4);
        string state = lobby.State;
        Assert.StartsWith(shown, state);
        Assert.Equal(question, Field(state, "q"));
        Assert.Equal(score, Field(state, "score"));
        Assert.Equal(gold, Field(state, "gold"));
        // The same race resumed again, as after a second reconnect, takes nothing more.
        lobby.Say("resume" + Start()["start".Length..]);
        lobby.Run(0.4);
        Assert.Equal(gold, Field(lobby.State, "gold"));
    }

    /// <summary>
    /// Here lost means that the server no longer knows the race, not that the duel was lost. Naming
    /// no race, race 0 or another race gives the stake back; naming race 42 means it ended, and the
    /// stake stays spent.
    /// </summary>
    [Theory]
    [InlineData("norace;0", true)]
    [InlineData("norace;41", true)]
    [InlineData("norace", true)]
    [InlineData("norace;42", false)]
    public async Task A_server_that_runs_no_race_of_ours_gives_the_stake_back_once_unless_the_race_ended(string notice, bool lost)
    {
        await using Lobby lobby = Dueling();
        lobby.Player.Do("answer");
        lobby.Say(notice);
        lobby.Run(0.4);
        string state = lobby.State;
        Assert.Equal("False", Field(state, "running"));
        if (!lost)
        {
            // Race 42 is the one the server remembers: it ended while we were away, for the opponent.
            Assert.StartsWith("result:youlose", state);
            Assert.Equal("470", Field(state, "gold"));
            return;
        }
        Assert.StartsWith("ready", state);
        Assert.Equal("500", Field(state, "gold"));
        Assert.Equal("Sunucu Yeniden Başladı, Altınınız İade Edildi", Field(state, "msg"));
        // Closes the message first. The same notice and a late win must then find no duel to
        // refund or pay, so the gold stays at 500.
        lobby.Player.Do("key:Enter");
        lobby.Run(0.4);
        lobby.Say(notice);
        lobby.Say("youwin");
        lobby.Run(0.4);
        Assert.Equal("500", Field(lobby.State, "gold"));
        Assert.StartsWith("ready", lobby.State);
    }

    /// <summary>
    /// Among the rows are cut-off messages, a race between two other players, letters that lack one
    /// the answer needs, an empty question, a winner who is neither player, and an opponent who
    /// returns without having left.
    /// </summary>
    [Theory]
    [InlineData("start")]
    [InlineData("start;42;7;Ayse")]
    [InlineData("start;x;7;Ayse;9;Bora;q;KEDİ;KEDİ;q;ELMA;ELMA;q;OKUL;OKUL;q;ARI;ARI;q;DENİZ;DENİZ")]
    [InlineData("start;43;5;Can;9;Bora;q;KEDİ;KEDİ;q;ELMA;ELMA;q;OKUL;OKUL;q;ARI;ARI;q;DENİZ;DENİZ")]
    [InlineData("start;43;7;Ayse;9;Bora;q;KEDİ;KEDİABCDEFGHIJK;q;ELMA;ELMA;q;OKUL;OKUL;q;ARI;ARI;q;DENİZ;DENİZ")]
    [InlineData("start;43;7;Ayse;9;Bora;q;KEDİ;KED;q;ELMA;ELMA;q;OKUL;OKUL;q;ARI;ARI;q;DENİZ;DENİZ")]
    [InlineData("start;43;7;Ayse;9;Bora;;KEDİ;KEDİ;q;ELMA;ELMA;q;OKUL;OKUL;q;ARI;ARI;q;DENİZ;DENİZ")]
    [InlineData("result;42;abc;0;0;0;0")]
    [InlineData("result;42")]
    [InlineData("result;42;5;0;0;0;0")]
    [InlineData("result")]
    [InlineData("")]
    [InlineData(";;;;")]
    [InlineData("answer;0;7;42;7;9")]
    [InlineData("opponentgone;abc")]
    [InlineData("opponentback")]
    public async Task A_malformed_or_foreign_message_leaves_gold_and_board_as_they_were(string message)
    {
        await using Lobby lobby = Dueling();
        lobby.Say(message);
        lobby.Run(0.5);
        string state = lobby.State;
        Assert.StartsWith("duel", state);
        Assert.Equal("470", Field(state, "gold"));
        Assert.Equal("KEDİ", Field(state, "answer"));
        Assert.Equal("0:0", Field(state, "score"));
        Assert.Equal("True", Field(state, "running"));
        // An unchanged state could still hide a dead board, so the duel must also go on taking and
        // sending an answer.
        lobby.Player.Do("answer");
        lobby.Settle();
        Assert.Equal("answer;0;7;42;7;9", Answers(lobby).Split(',')[0]);
    }
}
