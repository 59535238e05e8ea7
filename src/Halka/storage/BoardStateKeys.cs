namespace Halka;

/// <summary>
/// The settings that hold a board in progress (its ring and its order, letter count, revealed and tapped letters). While the daily puzzle
/// is on the board they are kept under names of their own, so the player's current puzzle stays as it was.
/// </summary>
public static class BoardStateKeys
{
    public const string DAILY_PREFIX = "daily";

    /// <summary>True while the daily puzzle is on the board.</summary>
    public static bool daily;

    public static string storedName(string what) =>
        daily && what is "letters" or "howmanyletters" or "hints" or "ringorder" or "placed" ? DAILY_PREFIX + what : what;
}
