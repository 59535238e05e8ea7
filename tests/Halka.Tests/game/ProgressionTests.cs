/*
 * Solves puzzles at chosen points of the bank and checks the message, gold and flags that arriving
 * at the next one brings. Stored puzzle numbers start at 0 while the board shows them from 1, so a
 * player stored at 16 sees 17/1093 and arrives at 18 by solving it. Solve taps the answer and
 * waits until a message could have opened, after which MessageText is either that message or null.
 * The flags likeapp, facehelp and faceshow are set beforehand or read afterwards, since they
 * decide which offers may still come.
 */
using Halka.Headless;
using static Halka.Tests.game.BoardSession;

namespace Halka.Tests.game;

/// <summary>What arriving at certain puzzles brings: the level gift, the rating request, the share offer, the start over after the last.</summary>
public sealed class ProgressionTests
{
    /// <summary>Taps the answer and waits out the celebration and the pop of any message it brings.</summary>
    private static void Solve(HeadlessHost host) => TapLetters(host, Game.answer).Advance(GameDurations.Celebration + GameDurations.MessageOpen);

    [Fact]
    public void Arriving_at_puzzle_18_gives_500_gold_and_nothing_else() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = AtPuzzle(16, gold: 300);
        int length = Game.answer.Length;
        Solve(host);
        Assert.Equal("Bu Bölüme Özel\n\n500 Altın\n\nHediye", MessageText);
        // The solve pays one gold per letter and the gift adds 500: a five-letter answer takes 300
        // to 805.
        Assert.Equal(300 + length + 500, Pref.getGold());
        Assert.Equal((300 + length + 500).ToString(), Positioner.getText(Game.goldCounter));
        // The share offer leaves its mark in facehelp, so 0 shows that it was not made along with
        // the gift.
        Assert.Equal(0, PrefManager.getPrefInt("facehelp", 0));
    });

    [Fact]
    public void The_rating_request_comes_until_accepted_and_its_yes_opens_the_store_page() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = AtPuzzle(17, gold: 2000);
        // Marks the share offer as already made, so it cannot take the place of the rating
        // request.
        PrefManager.setPrefInt("facehelp", 1);
        Solve(host);
        Assert.Equal("Oyunumuzu Beğendiniz mi?\n\nYıldız Vermek veya\nYorum Yapmak\nİster Misiniz?", MessageText);
        Assert.True(UIMessage.crossButton.activeSelf);
        // Declining with the cross stores nothing and opens no page, so the request may come
        // again.
        host.TapOn(UIMessage.crossButton).Advance(GameDurations.MessageClose);
        Assert.Equal(0, PrefManager.getPrefInt("likeapp", 0));
        Assert.Empty(((Halka.Platform.RecordingShell)Halka.Platform.Engine.shell).opened);

        // Jumps ahead without playing the puzzles between: the stored number and the loaded board
        // are set separately and must agree.
        Game.currentPuzzle.set(47);
        Game.loadPuzzle(47);
        Assert.Equal("48/1093", Positioner.getText(Game.currentPuzzleText));
        Assert.Equal(Misc.getTurkishUpper(Puzzles.puzzles[47, 1]), Game.answer);
        Solve(host);
        Assert.Equal(48, Pref.getCurrentPuzzle());
        Assert.StartsWith("Oyunumuzu Beğendiniz mi?", MessageText);
        host.TapOn(UIMessage.checkButton).Advance(GameDurations.MessageClose);
        Assert.Equal(1, PrefManager.getPrefInt("likeapp", 0));
        Assert.Equal(new[] { BuildSettings.storePage }, ((Halka.Platform.RecordingShell)Halka.Platform.Engine.shell).opened);

        // Solving 97 arrives at 98, where no request may appear once it has been accepted.
        Game.currentPuzzle.set(97);
        Game.loadPuzzle(97);
        Solve(host);
        Assert.Null(MessageText);
    });

    /// <summary>
    /// Solving 28 arrives at the puzzle shown as 30, where 400 gold still counts as poor and 401
    /// does not; solving 48 arrives at 50, where even 5000 gold brings the offer.
    /// </summary>
    [Theory]
    [InlineData(28, 400, true)]
    [InlineData(28, 401, false)]
    [InlineData(48, 5000, true)]
    public void The_share_offer_comes_once_at_puzzle_30_when_poor_or_at_50_whatever_the_gold(int from, int goldAfter, bool offered)
    {
        HeadlessHost.InFreshGame(static c =>
        {
            (int from, int goldAfter, bool offered) = c;
            HeadlessHost host = Boot(before: () =>
            {
                // The bank must be loaded before the game starts, because the answer's length is
                // needed for the gold below.
                Puzzles.init();
                PrefManager.setPrefInt("firsthelp", 1);
                PrefManager.setPrefInt("likeapp", 1);
                Pref.setCurrentPuzzle(from);
                // Takes off the reward in advance so that the solve ends exactly on goldAfter: for
                // 400 and a six-letter answer the player starts with 394.
                PrefManager.setPrefInt("gold", goldAfter - Misc.getTurkishUpper(Puzzles.puzzles[from, 1]).Length);
            });
            EnterBoard(host);
            Solve(host);
            Assert.Equal(goldAfter, Pref.getGold());
            Assert.Equal(offered, MessageText == "Oyunumuzu Facebook ile\nPaylaşarak\n\n1000 Altın\n\nKazanmak İster Misiniz?");
            // Both flags are written when the offer appears, before the player has answered it.
            Assert.Equal(offered ? 1 : 0, PrefManager.getPrefInt("facehelp", 0));
            Assert.Equal(offered ? 1 : 0, PrefManager.getPrefInt("faceshow", 0));
            if (!offered)
            {
                return;
            }
            host.TapOn(UIMessage.checkButton).Advance(GameDurations.MessageClose);
            Assert.Equal(goldAfter + 1000, Pref.getGold());
            Assert.Equal(1, PrefManager.getPrefInt("faceshared", 0));

            host.Advance(0.3f);
            // The next puzzle brings no second offer after the first was accepted.
            Solve(host);
            Assert.Null(MessageText);
        }, (from, goldAfter, offered));
    }

    [Fact]
    public void After_the_last_puzzle_the_bank_starts_over_with_gold_and_flags_kept() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = Boot(before: () =>
        {
            PrefManager.setPrefInt("firsthelp", 1);
            PrefManager.setPrefInt("likeapp", 1);
            // A count other than the default of 0, so that it can be seen to survive the start
            // over.
            PrefManager.setPrefInt("hintcount", 7);
            Pref.setCurrentPuzzle(1092);
        });
        EnterBoard(host);
        Assert.Equal("1093/1093", Positioner.getText(Game.currentPuzzleText));
        // The expected balance is worked out before the solve: one gold per letter, with nothing
        // added for finishing the bank.
        int gold = Pref.getGold() + Game.answer.Length;
        Solve(host);
        Assert.Equal("Tebrikler!\n\nBütün Bulmacaları\nÇözdünüz\n\nŞimdi Baştan Başlıyoruz", MessageText);
        // The stored number goes from 1092 back to 0, and the first puzzle is already loaded
        // behind the message.
        Assert.Equal(0, Pref.getCurrentPuzzle());
        Assert.Equal("1/1093", Positioner.getText(Game.currentPuzzleText));
        Assert.Equal(Misc.getTurkishUpper(Puzzles.puzzles[0, 1]), Game.answer);
        Assert.Equal(gold, Pref.getGold());
        Assert.Equal(7, PrefManager.getPrefInt("hintcount", 0));
        Assert.Equal(1, PrefManager.getPrefInt("firsthelp", 0));
    });

    [Fact]
    public void The_first_time_help_comes_at_each_entry_and_each_start_until_confirmed()
    {
        string data = Directory.CreateTempSubdirectory("halka-help-").FullName;
        HeadlessHost.InFreshGame(static data =>
        {
            // This run ends with the help open and unconfirmed, so nothing is stored and the next
            // start must show it again.
            EnterBoard(Boot(dataDirectory: data));
            Assert.Equal("Harfleri Tıklayarak Seçin\n\nve\n\nSorunun Cevabını Bulun", MessageText);
            Assert.False(UIMessage.crossButton.activeSelf);
        }, data);
        HeadlessHost.InFreshGame(static data =>
        {
            HeadlessHost host = EnterBoard(Boot(dataDirectory: data));
            Assert.NotNull(MessageText);
            // Confirming with the check stores firsthelp; the re-entry through the menu then has
            // to stay without a message.
            host.Advance(0.3f).TapOn(UIMessage.checkButton).Advance(GameDurations.MessageClose);
            Assert.Equal(1, PrefManager.getPrefInt("firsthelp", 0));
            Game.onBack();
            host.Advance(GameDurations.BoardFadeOut);
            EnterBoard(host);
            Assert.Null(MessageText);
        }, data);
    }
}
