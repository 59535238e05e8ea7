using StackExchange.Redis;

namespace Halka.Server.Duel.Shared;

/// <summary>
/// The waiting queue, one sorted set by rating for every instance. Joining pairs the player with the nearest-rated
/// one still online within its band, on any instance, inside one script, so nobody is paired twice; bands widen with
/// the time waited, and a script run once a beat pairs those they now admit. The start goes to both channels.
/// </summary>
public sealed class SharedQueue
{
    private readonly IDatabase db;
    private readonly RedisNames names;
    private readonly LocalPlayers players;
    private readonly PlayerChannels channels;
    private readonly RaceDealer dealer;
    private readonly RedisGuard guard;
    private readonly TimeProvider time;
    private readonly ILogger log;

    public SharedQueue(IDatabase db, RedisNames names, LocalPlayers players, PlayerChannels channels, RaceDealer dealer,
        RedisGuard guard, TimeProvider time, ILogger log)
    {
        this.time = time;
        this.db = db;
        this.names = names;
        this.players = players;
        this.channels = channels;
        this.dealer = dealer;
        this.guard = guard;
        this.log = log;
    }

    public async Task JoinAsync(Connection connection)
    {
        string name;
        int rating;
        lock (players.Gate)
        {
            var player = players.Of(connection);
            if (player == null || player.Name == null || player.InRace)
                return;
            player.QueuedAtMs ??= MonotonicMs.Of(time);
            name = player.Name;
            rating = player.Rating;
            connection.Send(DuelMessages.Joined);
        }
        await guard.RunAsync(() => EnqueueAsync(connection.AccountId, name, rating));
    }

    /// <summary>Puts a waiting player into the queue, or pairs it; nothing when it waits there already.</summary>
    public async Task EnqueueAsync(int accountId, string name, int rating)
    {
        var deal = dealer.Deal();
        var made = await db.ScriptEvaluateAsync(RatedQueueScripts.Join, null, new RedisValue[]
        {
            names.Prefix, (long)Race.Kept.TotalSeconds, accountId, name, rating, deal.StartFields, deal.Floors,
            RaceScripts.Now(time), DuelResult.NoWinners, RatingBand.StartWidth, RatingBand.WidthPerSecond,
        });
        if (made.Resp2Type != ResultType.Array)
            return;
        var parts = RaceScripts.Parts(made);
        var start = RaceScripts.Text(parts[1]);
        await channels.PublishAsync((int)parts[2], start);
        await channels.PublishAsync(accountId, start);
        log.LogInformation("race {Race} started: {First} against {Second}", (string?)parts[0], (string?)parts[2],
            accountId);
    }

    public async Task LeaveAsync(Connection connection)
    {
        lock (players.Gate)
        {
            var player = players.Of(connection);
            if (player == null || player.InRace)
                return;
            player.QueuedAtMs = null;
        }
        await guard.RunAsync(() => UnqueueAsync(connection.AccountId));
        connection.Send(DuelMessages.Left);
    }

    /// <summary>Takes the player out of the queue, and takes back its friend code.</summary>
    public Task UnqueueAsync(int accountId) =>
        db.ScriptEvaluateAsync(RatedQueueScripts.Unqueue, null, new RedisValue[] { names.Prefix, accountId });

    /// <summary>Pairs the waiting players whose bands now admit each other, at most <paramref name="most"/> races.</summary>
    public async Task MatchAsync(int most)
    {
        var args = new List<RedisValue>
        {
            names.Prefix, (long)Race.Kept.TotalSeconds, RaceScripts.Now(time), DuelResult.NoWinners,
            RatingBand.StartWidth, RatingBand.WidthPerSecond, most,
        };
        for (var i = 0; i < most; i++)
        {
            var deal = dealer.Deal();
            args.Add(deal.StartFields);
            args.Add(deal.Floors);
        }
        var made = await db.ScriptEvaluateAsync(RatedQueueScripts.Match, null, args.ToArray());
        foreach (var race in RaceScripts.Parts(made))
        {
            var parts = RaceScripts.Parts(race);
            var start = RaceScripts.Text(parts[1]);
            await channels.PublishAsync((int)parts[2], start);
            await channels.PublishAsync((int)parts[3], start);
            log.LogInformation("race {Race} started: {First} against {Second}, their bands widened", (string?)parts[0],
                (string?)parts[2], (string?)parts[3]);
        }
    }
}
