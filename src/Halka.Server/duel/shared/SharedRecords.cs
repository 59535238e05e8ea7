using Halka.Server.Ratings;
using StackExchange.Redis;

namespace Halka.Server.Duel.Shared;

/// <summary>
/// Writes a shared race once it is over. Only the instance whose script ended it (the deciding answer, the last
/// pass, a retreat or a player gone) calls this, and each script says "over" once, so each race is written once.
/// </summary>
public sealed class SharedRecords
{
    private readonly IDatabase db;
    private readonly RedisNames names;
    private readonly LocalPlayers players;
    private readonly RaceRecorder recorder;

    public SharedRecords(IDatabase db, RedisNames names, LocalPlayers players, RaceRecorder recorder)
    {
        this.db = db;
        this.names = names;
        this.players = players;
        this.recorder = recorder;
    }

    /// <summary>Writes race <paramref name="raceId"/>, played out or (with <paramref name="forfeitedTo"/>) given up to that player.</summary>
    public async Task RecordAsync(int raceId, int? forfeitedTo)
    {
        var race = await db.HashGetAsync(names.Key("race:", raceId),
            new RedisValue[] { "p1", "p2", "w", "start", "friendly", "bot" });
        if (race[0].IsNull || race[3].IsNull)
            return;
        var (p1, p2) = ((int)race[0], (int)race[1]);
        var won = ((string?)race[2] ?? "").Split(';');
        var start = ((string)race[3]!).Split(';');
        var bot = race[5].IsNull ? 0 : (int)race[5];
        var first = new RacePlayer(p1, start[3], p1 == bot, won.Count(w => w == start[2]));
        var second = new RacePlayer(p2, start[5], p2 == bot, won.Count(w => w == start[4]));
        var winner = forfeitedTo ?? RaceOutcome.WinnerByPoints(first, second);
        recorder.Record(new RaceOutcome(raceId, first, second, winner, race[4] == "1"), rated =>
        {
            lock (players.Gate)
                foreach (var player in rated)
                    if (players.TryGet(player.Id, out var here))
                        here.Rating = player.Rating;
        });
    }
}
