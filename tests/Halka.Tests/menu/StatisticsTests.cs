/*
 * Plays one session on a temporary data directory, causing the counted events, and then boots a
 * second game on the same directory to read the panel. The first boot starts from seeded progress
 * and gold, so the counts must begin at zero beside existing data. Only the directory path passes
 * between the two sessions, so whatever the panel shows has come from the store.
 */
using Halka.Headless;
using Halka.Platform;
using static Halka.Tests.game.BoardSession;

namespace Halka.Tests.menu;

/// <summary>The record of the statistics panel: counted where each event happens, kept across a restart.</summary>
public sealed class StatisticsTests
{
    /// <summary>
    /// Feeds a start message straight to the message handler, then ticks away the boxes that open.
    /// The loop stops after five, so a box that stays open fails the assertion below instead of
    /// hanging the test.
    /// </summary>
    private static void StartDuel(HeadlessHost host)
    {
        WaitingUser.onMessage(online.HostileText.ValidStart(42, 7, 9));
        for (int i = 0; i < 5 && UIMessage.isShown; i++)
        {
            UIMessage.onCheck(UIMessage.checkButton, 0);
            host.Advance(GameDurations.MessageClose);
        }
        Assert.True(Game.duelRunning);
    }

    [Fact]
    public void Each_event_is_counted_once_and_the_panel_shows_the_counts_after_a_restart_of_a_store_from_an_older_build()
    {
        string data = Directory.CreateTempSubdirectory("halka-stats-").FullName;
        HeadlessHost.InFreshGame(static data =>
        {
            // What an older build leaves: progress and gold, and none of the counts.
            HeadlessHost host = Boot(dataDirectory: data, before: () =>
            {
                PrefManager.setPrefInt("firsthelp", 1);
                Pref.setCurrentPuzzle(40);
                PrefManager.setPrefInt("gold", 1000);
                Pref.setUserID(7);
            });
            // Progress stands at puzzle 40, yet nothing counts as solved: the count is not derived
            // from progress.
            Assert.Equal(0, Statistics.get(Statistics.SOLVED));
            Assert.Equal(1000, Pref.getGold());
            EnterBoard(host);

            host.TapOn(host.FindBySprite("hint"));
            host.TapOn(host.FindBySprite("shuffle")).Advance(GameDurations.Shuffle);
            Game.giveReward();
            string answer = Game.answer;
            // The hint and the gift have already filled some slots, so only the unmarked letters
            // are typed. With two of five slots marked, three letters are tapped.
            TapLetters(host, new string(answer.Where((_, i) => !Game.hintLetters[i]).ToArray()));
            host.Advance(GameDurations.Celebration);

            StartDuel(host);
            Game.finishGame(true, 60);
            StartDuel(host);
            // Retreating opens a question first, and Enter confirms it. This duel counts as lost
            // and also as abandoned.
            Game.onRetreat();
            host.Advance(GameDurations.MessageOpen);
            Key(host, "Enter");
            host.Advance(GameDurations.MessageClose);
        }, data);
        HeadlessHost.InFreshGame(static data =>
        {
            HeadlessHost host = Boot(dataDirectory: data);
            host.Advance(GameDurations.MenuOpening);
            host.TapOn(MainMenu.optionsArea).Advance(GameDurations.SettingsFade);
            host.TapOn(host.FindBySprite("statsbutton")).Advance(GameDurations.MessageOpen);
            Assert.True(StatsPanel.group.activeSelf);
            // The solved puzzle pays one gold for each letter of its answer, so the length is read
            // from the same row, 40, that the first session played.
            int letters = Misc.getTurkishUpper(Puzzles.puzzles[40, 1]).Length;
            var expected = new Dictionary<string, string>
            {
                ["Çözülen Bulmaca"] = "1",
                ["Alınan İpucu"] = "1",
                ["Alınan Karıştırma"] = "1",
                ["Hediye Harf"] = "1",
                ["Kazanılan Altın"] = (letters + 60).ToString(System.Globalization.CultureInfo.InvariantCulture),
                // A hint, a shuffle and the two duels' stakes.
                ["Harcanan Altın"] = "180",
                ["Oynanan Düello"] = "2",
                ["Kazanılan Düello"] = "1",
                ["Kaybedilen Düello"] = "1",
                ["Terk Edilen Düello"] = "1",
                ["Günlük Seri"] = "0 Gün",
                ["En Uzun Cevap"] = $"{letters} Harf",
            };
            foreach (var (name, value) in expected)
            {
                // The message names the row, which a plain equality check would leave out.
                Assert.True(value == StatsPanel.valueOf(name), $"{name}: {StatsPanel.valueOf(name)}, expected {value}");
            }
            // With a five-letter answer this is 1000 - 180 + 5 + 60 = 885.
            Assert.Equal(1000 - 180 + letters + 60, Pref.getGold());
            Assert.Equal(41, Pref.getCurrentPuzzle());
            Key(host, "Escape");
            Assert.False(StatsPanel.group.activeSelf);
        }, data);
    }
}
