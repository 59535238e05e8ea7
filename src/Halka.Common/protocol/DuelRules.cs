namespace Halka.Protocol;

/// <summary>The race's numbers, alike for the game, both hubs and the race scripts.</summary>
public static class DuelRules
{
    public const int Questions = 5;

    /// <summary>The winner told for a question that passed to nobody; a game of an older build reads any value not above 0 as open.</summary>
    public const int Nobody = -1;

    /// <summary>Points that win the race.</summary>
    public const int WinningScore = 3;

    /// <summary>Gold each player puts in at the start.</summary>
    public const int Stake = 30;

    /// <summary>Gold the winner takes: both stakes.</summary>
    public const int Win = 2 * Stake;

    /// <summary>How long the board shows a decided question before it opens the next one.</summary>
    public static readonly TimeSpan BoardPause = TimeSpan.FromSeconds(2.5);
}
