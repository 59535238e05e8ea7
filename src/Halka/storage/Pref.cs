namespace Halka;

/// <summary>Typed accessors for the settings the program reads most; the other keys go through <see cref="PrefManager"/>.</summary>
public static partial class Pref
{
    public static int getCurrentPuzzle() => PrefManager.getPrefInt("puzzle", 0);

    public static void setCurrentPuzzle(int which) => PrefManager.setPrefInt("puzzle", which);

    public static int getGold() => PrefManager.getPrefInt("gold", 500);

    /// <summary>Negative for a payment. The caller refreshes the gold counters.</summary>
    public static void addGold(int value)
    {
        PrefManager.setPrefs(Statistics.goldCounted(value).Append(("gold", PrefManager.intValue(getGold() + value))).ToArray());
    }

    public static bool getSound() => PrefManager.getPrefInt("sound", 1) == 1;

    public static void setSound(bool state) => PrefManager.setPrefInt("sound", state ? 1 : 0);

    public static bool toggleSound()
    {
        bool state = !getSound();
        setSound(state);
        return state;
    }

    public static bool getMusic() => PrefManager.getPrefInt("music", 1) == 1;

    public static void setMusic(bool state) => PrefManager.setPrefInt("music", state ? 1 : 0);

    public static bool toggleMusic()
    {
        bool state = !getMusic();
        setMusic(state);
        return state;
    }

    public static int getUserID() => PrefManager.getPrefInt("userid", 0);

    public static void setUserID(int userid) => PrefManager.setPrefInt("userid", userid);

    public static string getUserConfirmation() => PrefManager.getPrefString("confirmation", "");

    public static void setUserConfirmation(string confirmation) => PrefManager.setPrefString("confirmation", confirmation);

    /// <summary>The race whose stake was taken and not yet settled; 0 for none. It outlives a restart of the game.</summary>
    public static int getStakeRace() => PrefManager.getPrefInt("duelrace", 0);

    public static void setStakeRace(int race) => PrefManager.setPrefInt("duelrace", race);

    /// <summary>
    /// The duel's stake taken for <paramref name="race"/> in one write with the race it paid for, so that a game closed
    /// at that moment neither loses the stake nor pays it again when it resumes the race.
    /// </summary>
    public static void takeStake(int race, int stake)
    {
        PrefManager.setPrefs(Statistics.goldCounted(-stake)
            .Append(("gold", PrefManager.intValue(getGold() - stake))).Append(("duelrace", PrefManager.intValue(race))).ToArray());
    }

    /// <summary>The stake given back, in one write with the race it paid for forgotten, so it comes back once.</summary>
    public static void returnStake(int stake)
    {
        PrefManager.setPrefs(Statistics.goldCounted(stake)
            .Append(("gold", PrefManager.intValue(getGold() + stake))).Append(("duelrace", PrefManager.intValue(0))).ToArray());
    }

    public static string getUserName() => PrefManager.getPrefString("username", "");

    public static void setUserName(string name) => PrefManager.setPrefString("username", name);
}
