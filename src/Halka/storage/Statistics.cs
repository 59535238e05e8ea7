namespace Halka;

/// <summary>
/// The player's record, counted in the settings store where each event happens and never worked out afterwards. A
/// store from a build before these counts lacks the keys, and so starts them at 0.
/// </summary>
public static class Statistics
{
    public const string SOLVED = "statsolved";
    public const string HINTS = "stathints";
    public const string SHUFFLES = "statshuffles";
    public const string GIFTS = "statgifts";
    public const string GOLD_EARNED = "statgoldearned";
    public const string GOLD_SPENT = "statgoldspent";
    public const string DUELS = "statduels";
    public const string DUELS_WON = "statduelswon";
    public const string DUELS_LOST = "statduelslost";
    public const string DUELS_RETREATED = "statduelsretreated";
    public const string LONGEST = "statlongest";
    public const string LAST_RACE = "statlastrace";
    public const string LAST_WON = "statlastwon";

    public static int get(string key) => Math.Max(PrefManager.getPrefInt(key, 0), 0);

    public static void count(string key, int by = 1) => PrefManager.setPrefInt(key, get(key) + by);

    /// <summary>A solved puzzle (the player's own or the daily one), with its answer's length.</summary>
    public static void solved(int letters)
    {
        count(SOLVED);
        if (letters > get(LONGEST))
        {
            PrefManager.setPrefInt(LONGEST, letters);
        }
    }

    /// <summary>
    /// The count a change of gold makes, as settings for the same write that stores the gold, so the two never
    /// disagree and a change of gold stays one save.
    /// </summary>
    public static (string, string)[] goldCounted(int value) =>
        value > 0 ? new[] { (GOLD_EARNED, PrefManager.intValue(get(GOLD_EARNED) + value)) }
        : value < 0 ? new[] { (GOLD_SPENT, PrefManager.intValue(get(GOLD_SPENT) - value)) }
        : Array.Empty<(string, string)>();

    /// <summary>
    /// A duel's end, won or lost; a retreat is counted as a loss and, where it happens, as a retreat too. A race told
    /// twice (ended while the game was away, then owed to us) is counted once, as its last word says, so the counts
    /// match the server's history of races.
    /// </summary>
    public static void duel(bool won, int race)
    {
        if (won && race != 0 && race == lastRace && PrefManager.getPrefInt(LAST_WON, 1) == 0)
        {
            count(DUELS_LOST, -1);
            count(DUELS_WON);
            PrefManager.setPrefInt(LAST_WON, 1);
            return;
        }
        count(DUELS);
        count(won ? DUELS_WON : DUELS_LOST);
        PrefManager.setPrefInt(LAST_RACE, race);
        PrefManager.setPrefInt(LAST_WON, won ? 1 : 0);
    }

    /// <summary>
    /// A race that ended level, both stakes given back: played, neither won nor lost, as the server's history shows it.
    /// Counted once, and never turned into a win later, since no loss was counted for it.
    /// </summary>
    public static void drawn(int race)
    {
        if (race != 0 && race == lastRace)
        {
            return;
        }
        count(DUELS);
        PrefManager.setPrefInt(LAST_RACE, race);
        PrefManager.setPrefInt(LAST_WON, 1);
    }

    /// <summary>The race counted last; 0 before any.</summary>
    public static int lastRace => PrefManager.getPrefInt(LAST_RACE, 0);
}
