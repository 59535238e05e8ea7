using StackExchange.Redis;

namespace Halka.Server.Duel.Shared;

/// <summary>
/// The waiting queue, one Redis list for every instance. Joining pairs the player with the longest-waiting one who
/// is still online, on any instance, inside one script, so nobody is paired twice; the start goes to both channels.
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
        lock (players.Gate)
        {
            var player = players.Of(connection);
            if (player == null || player.Name == null || player.InRace)
                return;
            player.QueuedAtMs ??= MonotonicMs.Of(time);
            name = player.Name;
            connection.Send(DuelMessages.Joined);
        }
        await guard.RunAsync(() => EnqueueAsync(connection.AccountId, name));
    }

    /// <summary>Puts a waiting player into the queue, or pairs it; nothing when it waits there already.</summary>
    public async Task EnqueueAsync(int accountId, string name)
    {
        var deal = dealer.Deal();
        var made = await db.ScriptEvaluateAsync(RaceScripts.Join, null, new RedisValue[]
        {
            names.Prefix, (long)Race.Kept.TotalSeconds, accountId, name, deal.StartFields, deal.Floors,
            RaceScripts.Now(time), DuelResult.NoWinners,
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

    public Task UnqueueAsync(int accountId) =>
        db.ScriptEvaluateAsync(RaceScripts.Unqueue, null, new RedisValue[] { names.Prefix, accountId });
}
