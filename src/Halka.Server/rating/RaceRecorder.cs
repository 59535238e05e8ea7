using Halka.Server.Accounts;
using Halka.Server.Standings;

namespace Halka.Server.Ratings;

/// <summary>
/// Writes each finished race once, through the account writer, and hands the players' new ratings to the hub (for
/// its pairing) and to the leaderboard. A race whose write fails is logged and lost to the ratings, never retried
/// into a second count.
/// </summary>
public sealed class RaceRecorder
{
    private readonly AccountWriter writer;
    private readonly AccountStore store;
    private readonly IStandings standings;
    private readonly TimeProvider time;
    private readonly ILogger<RaceRecorder> log;

    public RaceRecorder(AccountWriter writer, AccountStore store, IStandings standings, TimeProvider time,
        ILogger<RaceRecorder> log)
    {
        this.writer = writer;
        this.store = store;
        this.standings = standings;
        this.time = time;
        this.log = log;
    }

    public void Record(RaceOutcome race, Action<IReadOnlyList<Rated>>? rated = null)
    {
        var now = time.GetUtcNow();
        writer.Enqueue(new AccountWrite<IReadOnlyList<Rated>>(
            (c, t) => RaceLog.Write(c, t, store.Dialect, race, now),
            players =>
            {
                log.LogInformation("race {Race} written: {First} {FirstPoints} – {SecondPoints} {Second}{Friendly}",
                    race.RaceId, race.First.Id, race.First.Points, race.Second.Points, race.Second.Id,
                    race.Friendly ? " (friends, unrated)" : "");
                if (!race.Friendly)
                    foreach (var player in players)
                        standings.Note(player, now);
                rated?.Invoke(players);
            },
            () => log.LogError("race {Race} could not be written: its ratings and history lines are lost", race.RaceId)));
    }

    /// <summary>Marks an account as answering like a script (or no longer): it leaves the leaderboard, or may return.</summary>
    public void Flag(int accountId, bool flagged)
    {
        writer.Enqueue(new AccountWrite<bool>((c, t) => AccountStore.SetFlagged(c, t, accountId, flagged),
            _ => standings.Flagged(accountId, flagged), null));
    }
}
