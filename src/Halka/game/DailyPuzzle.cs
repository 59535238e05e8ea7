using Halka.Platform;

namespace Halka;

/// <summary>
/// The daily puzzle ("Günün Bulmacası"): one puzzle a day for every player, played on the normal board with its own
/// saved ring and revealed letters, paying <see cref="REWARD"/> gold once a day and keeping a streak of days in a row.
/// Life cycle: <see cref="open"/> from the menu puts it on the board, the solve pays through <see cref="payReward"/>
/// and ends in <see cref="finish"/>; the board's back button calls <see cref="leave"/>.
/// </summary>
public static class DailyPuzzle
{
    public const int REWARD = 50;
    public const string TITLE = "Günün Bulmacası";
    public const string REMINDER_TITLE = "Günün Bulmacası Seni Bekliyor";

    /// <summary>The day whose puzzle is on the board (or was, last).</summary>
    public static int day;

    /// <summary>Letters revealed on the board when it was solved, for the result's text.</summary>
    public static int solvedHints;

    public static bool active => BoardStateKeys.daily;

    public static int lastPaid() => PrefManager.getPrefInt("dailypaid", 0);

    /// <summary>Days in a row solved, up to today or yesterday; a missed day makes it 0.</summary>
    public static int currentStreak(int today)
    {
        int paid = lastPaid();
        return paid > 0 && today - paid <= 1 ? PrefManager.getPrefInt("dailystreak", 0) : 0;
    }

    public static int bestStreak() => PrefManager.getPrefInt("dailybest", 0);

    /// <summary>Whether today's puzzle is done: solved today, or the clock stands before the last day paid.</summary>
    public static bool solvedOn(int today) => today <= lastPaid();

    /// <summary>
    /// Records the solve of day <paramref name="solved"/> and returns the gold it earns: the reward for a day after the
    /// last one paid, nothing for that day again or an earlier one (a clock moved back).
    /// </summary>
    public static int recordSolve(int solved)
    {
        PrefManager.setPrefs(solveSettings(solved, out int gold).ToArray());
        return gold;
    }

    /// <summary>The settings a solve of day <paramref name="solved"/> changes: the streak, its best and the day paid.</summary>
    private static List<(string, string)> solveSettings(int solved, out int gold)
    {
        var values = new List<(string, string)>();
        int paid = lastPaid();
        gold = 0;
        if (solved <= paid)
        {
            return values;
        }
        int streak = paid == solved - 1 ? PrefManager.getPrefInt("dailystreak", 0) + 1 : 1;
        values.Add(("dailystreak", PrefManager.intValue(streak)));
        values.Add(("dailybest", PrefManager.intValue(Math.Max(streak, bestStreak()))));
        values.Add(("dailypaid", PrefManager.intValue(solved)));
        gold = REWARD;
        return values;
    }

    /// <summary>The menu's button: today's puzzle on the board, or, once it is solved, the day's result.</summary>
    public static void open()
    {
        int today = DailyCalendar.today();
        DailyButton.refresh();
        if (solvedOn(today))
        {
            solvedHints = PrefManager.getPrefInt("dailysolvedhints", 0);
            offerResult("Günün Bulmacası\n\nBugün Çözüldü\n\nYarın Yeni Bulmaca Var", Math.Max(today, lastPaid()), null);
            return;
        }
        // The normal puzzle goes back on the board first, under its own keys, before the daily one's are used.
        Game.setGameOnlineMode(false);
        day = today;
        BoardStateKeys.daily = true;
        if (PrefManager.getPrefInt("dailyday", 0) != today)
        {
            Game.clearLetters();
            Game.clearHints();
            PrefManager.setPrefInt("dailyday", today);
        }
        Game.loadPuzzle(DailyCalendar.puzzleOf(today, Game.puzzleCount));
        Positioner.setText(Game.currentPuzzleText, TITLE);
        UIFader.fadeOut(MainMenu.mainMenuGroup, 1);
        Game.gameGroup.SetActive(true);
        Game.disableImage.SetActive(true);
        UIFader.fadeIn(Game.gameGroup, 1.3f, onFadeIn, 0);
    }

    private static void onFadeIn(SceneObject obj, int parameter)
    {
        MainMenu.mainMenuGroup.SetActive(false);
        Game.disableImage.SetActive(false);
        Game.checkFirstHelp();
    }

    /// <summary>The board goes back to the player's own puzzle and its saved state.</summary>
    public static void leave() => BoardStateKeys.daily = false;

    /// <summary>
    /// The solve's whole outcome in one write, at its moment: the streak, the day paid, the reward and the day's board
    /// cleared, so a game closed during the celebration neither loses the reward nor is paid it twice. Returns the gold.
    /// </summary>
    public static int storeSolve()
    {
        solvedHints = Array.FindAll(Game.hintLetters, h => h).Length;
        List<(string, string)> values = solveSettings(day, out int gold);
        values.AddRange(Game.clearedLetters);
        values.Add(("hints", Game.NO_HINTS));
        if (gold > 0)
        {
            values.AddRange(Statistics.goldCounted(gold));
            values.Add(("gold", PrefManager.intValue(Pref.getGold() + gold)));
            values.Add(("dailysolvedhints", PrefManager.intValue(solvedHints)));
        }
        PrefManager.setPrefs(values.ToArray());
        return gold;
    }

    /// <summary>After the celebration: the day's board is cleared, the result offered, then back to the menu.</summary>
    public static void finish(int gold)
    {
        Game.clearLetters();
        DailyButton.refresh();
        string paid = gold > 0 ? $"{gold} Altın Kazandınız\n\n" : "";
        offerResult($"Tebrikler!\n\nGünün Bulmacası Çözüldü\n\n{paid}", day, Game.onBack);
    }

    /// <summary>The result without the answer, for the clipboard.</summary>
    public static string shareText(int day, int hints, int streak)
    {
        string text = $"Harf Halkası · {TITLE} {DailyCalendar.dateText(day)} · {hints} ipucu";
        return streak > 0 ? text + $" · 🔥 {streak} gün" : text;
    }

    /// <summary>The reminder's text, with the streak when there is one (the notification shows the emoji; the board never draws it).</summary>
    public static string reminderText(string text)
    {
        int streak = currentStreak(DailyCalendar.today());
        return streak > 0 ? $"{text}\n🔥 {streak} Günlük Seri" : text;
    }

    private static void offerResult(string message, int shownDay, Action? then)
    {
        int streak = currentStreak(shownDay);
        string line = streak > 0 ? $"Seri: {streak} Gün\n\n" : "";
        UIMessage.showMessage(message + line + "Sonucu Panoya\nKopyalamak İster Misiniz?", () =>
        {
            bool copied = Engine.shell.ShareText(shareText(shownDay, solvedHints, streak));
            then?.Invoke();
            UIToast.show(MainMenu.mainMenuGroup, copied ? "Sonuç Panoya Kopyalandı" : "Sonuç Kopyalanamadı");
        }, then);
    }
}
