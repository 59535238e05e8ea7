namespace Halka.Server.Duel;

/// <summary>
/// One duel: two players, five questions, who answered each first, or nobody when a question ran out of time. It ends
/// when one player has three points, after the fifth question, on a retreat, or when a dropped player does not come
/// back in time. Its play (the questions, the points, whether it is over) is guarded by its own <see cref="Gate"/>, which
/// an answer takes alone; the hub takes it inside its own lock, never the other way round.
/// </summary>
public sealed class Race
{
    /// <summary>How long a race is remembered after its players went away, so a late return hears how it ended.</summary>
    public static readonly TimeSpan Kept = TimeSpan.FromHours(1);

    private readonly int[] winners = new int[DuelRules.Questions];
    private readonly int[] scores = new int[2];
    private volatile bool over;

    public Race(int id, PlayerSession player1, PlayerSession player2, IReadOnlyList<DuelQuestion> questions,
        bool friendly = false)
    {
        Friendly = friendly;
        Id = id;
        Player1 = player1;
        Player2 = player2;
        QuestionList = questions;
    }

    public int Id { get; }

    /// <summary>Dealt by a friend code: it does not move ratings.</summary>
    public bool Friendly { get; }
    public PlayerSession Player1 { get; }
    public PlayerSession Player2 { get; }
    public IReadOnlyList<DuelQuestion> QuestionList { get; }

    /// <summary>The index of the open question.</summary>
    public int Current { get; private set; }

    /// <summary>The race's own lock: what its answers, its time limits and its end change is changed under it.</summary>
    public Lock Gate { get; } = new();

    /// <summary>Set under <see cref="Gate"/>; read outside it by the hub to see a race that ended since it last looked.</summary>
    public bool Over
    {
        get => over;
        set => over = value;
    }

    /// <summary>The player the race was given up to; null while it runs and when it was played out.</summary>
    public PlayerSession? ForfeitedTo { get; set; }

    /// <summary>When the server opened the current question: the start, or the result that decided the one before.</summary>
    public long OpenedAtMs { get; set; }

    /// <summary>When the bot of this race gives its answer to the open question; null when it will not.</summary>
    public long? BotAnswerAtMs { get; set; }

    public int WinnerOf(int question) => winners[question];

    public int PointsOf(PlayerSession player) => scores[player == Player1 ? 0 : 1];

    public bool Has(PlayerSession player) => player == Player1 || player == Player2;

    public PlayerSession Opponent(PlayerSession player) => player == Player1 ? Player2 : Player1;

    public PlayerSession? Bot => Player1.IsBot ? Player1 : Player2.IsBot ? Player2 : null;

    /// <summary>The open question passes to nobody; true when it was the last.</summary>
    public bool Pass()
    {
        winners[Current] = DuelRules.Nobody;
        Current++;
        return Current >= DuelRules.Questions;
    }

    /// <summary>Gives the open question to <paramref name="player"/>; true when that makes the player the winner.</summary>
    public bool Decide(PlayerSession player)
    {
        winners[Current] = player.AccountId;
        Current++;
        var side = player == Player1 ? 0 : 1;
        scores[side]++;
        return scores[side] >= DuelRules.WinningScore || Current >= DuelRules.Questions;
    }
}
