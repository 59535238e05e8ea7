/*
 * Reads and writes take different paths to the same Redis keys. A read first passes through
 * SeedAsync, then takes a range of the sorted set that Board names, and LinesAsync joins the names
 * to it; its Redis errors reach the caller. Note and Flagged start their writes without waiting,
 * and Quietly logs Redis failures and timeouts, so a missed write never disturbs a race.
 */
using Halka.Server.Ratings;
using StackExchange.Redis;

namespace Halka.Server.Standings;

/// <summary>
/// The leaderboard of instances that share a Redis: a sorted set by rating of all time, one per ISO week (kept a
/// little past its end), and the listed players' names. A rated race adds its players; a flag takes one out. The
/// line of a player who is not listed comes from the database, and so do the boards when an instance first reads
/// them, so a Redis that lost its data (or never had it) starts from the accounts.
/// </summary>
public sealed class RedisStandings : IStandings
{
    /// <summary>
    /// Counted from the latest write, which renews it: a set last written on Monday at 00:00 lasts
    /// until Tuesday of the next week, past the week's end.
    /// </summary>
    private static readonly TimeSpan WeekKept = TimeSpan.FromDays(8);

    private readonly IDatabase db;
    private readonly string prefix;
    private readonly DatabaseStandings unlisted;
    private readonly TimeProvider time;
    private readonly ILogger<RedisStandings> log;
    /// <summary>
    /// One permit lets a single reader fill the boards while others wait; a lock could not be held
    /// across the awaits.
    /// </summary>
    private readonly SemaphoreSlim seeding = new(1, 1);
    private bool seeded;

    public RedisStandings(ConnectionMultiplexer redis, ServerOptions options, DatabaseStandings unlisted,
        TimeProvider time, ILogger<RedisStandings> log)
    {
        this.time = time;
        db = redis.GetDatabase();
        prefix = options.RedisPrefix;
        this.unlisted = unlisted;
        this.log = log;
    }

    public void Note(Rated player, DateTimeOffset now) => _ = NoteAsync(player, now);

    public void Flagged(int accountId, bool flagged)
    {
        // Clearing a flag writes nothing here; a later rated race with Listed set adds the player
        // again.
        if (!flagged)
            return;
        var now = time.GetUtcNow();
        _ = Quietly(() => Task.WhenAll(db.SortedSetRemoveAsync(Board(StandingsLine.AllTime, now), accountId),
            db.SortedSetRemoveAsync(Board(StandingsLine.Week, now), accountId)), accountId);
    }

    public async Task<IReadOnlyList<StandingsLine>> TopAsync(string board, DateTimeOffset now)
    {
        await SeedAsync(now);
        // Both ends of the range are inclusive and count from 0, hence the minus one.
        var top = await db.SortedSetRangeByRankWithScoresAsync(Board(board, now), 0, StandingsLine.TopCount - 1, Order.Descending);
        return await LinesAsync(StandingsLine.Top, 1, top);
    }

    public async Task<IReadOnlyList<StandingsLine>> NearAsync(string board, int accountId, DateTimeOffset now)
    {
        await SeedAsync(now);
        var key = Board(board, now);
        if (await db.SortedSetRankAsync(key, accountId, Order.Descending) is not long index)
        {
            // Whichever board was asked for, the line comes from the all-time one, and rank 0
            // replaces its place there.
            var own = await unlisted.NearAsync(StandingsLine.AllTime, accountId, now);
            return own.Where(l => l.Kind == StandingsLine.Me).Select(l => l with { Rank = 0 }).ToList();
        }
        // Redis reads a negative start as counted from the end, so it is held at 0: index 1 asks
        // for 0 to 3.
        var from = Math.Max(0, index - Weeks.Neighbours);
        var near = await db.SortedSetRangeByRankWithScoresAsync(key, from, index + Weeks.Neighbours, Order.Descending);
        var lines = await LinesAsync(StandingsLine.Near, (int)from + 1, near);
        // The own line is known by its position: with index 1 and from 0, the second line becomes
        // Me, at rank 2.
        return lines.Select((l, i) => from + i == index ? l with { Kind = StandingsLine.Me } : l).ToList();
    }

    private async Task<IReadOnlyList<StandingsLine>> LinesAsync(string kind, int firstRank, SortedSetEntry[] entries)
    {
        if (entries.Length == 0)
            return Array.Empty<StandingsLine>();
        var names = await db.HashGetAsync(Names, entries.Select(e => e.Element).ToArray());
        // Redis returns the names in the order asked, so both arrays share an index; a missing
        // name becomes empty text.
        return entries.Select((e, i) => new StandingsLine(kind, firstRank + i, (int)e.Score, (string?)names[i] ?? "")).ToList();
    }

    /// <summary>Adds every listed account of the database to both boards, once per process.</summary>
    private async Task SeedAsync(DateTimeOffset now)
    {
        if (Volatile.Read(ref seeded))
            return;
        await seeding.WaitAsync();
        try
        {
            // Readers that waited for the permit find the work done here.
            if (seeded)
                return;
            foreach (var board in new[] { StandingsLine.AllTime, StandingsLine.Week })
            {
                var listed = unlisted.Listed(board, now);
                if (listed.Count == 0)
                    continue;
                var key = Board(board, now);
                await db.HashSetAsync(Names, listed.Select(p => new HashEntry(p.Id, p.Name)).ToArray());
                await db.SortedSetAddAsync(key, listed.Select(p => new SortedSetEntry(p.Id, p.Rating)).ToArray());
                if (board == StandingsLine.Week)
                    await db.KeyExpireAsync(key, WeekKept);
            }
            log.LogInformation("the leaderboard in Redis was filled from the account database");
            // Set only after both boards are written, so a fill that threw is tried again by the
            // next read.
            seeded = true;
        }
        finally
        {
            seeding.Release();
        }
    }

    private async Task NoteAsync(Rated player, DateTimeOffset now)
    {
        await Quietly(async () =>
        {
            if (!player.Listed)
                return;
            var week = Board(StandingsLine.Week, now);
            // The name goes in before the scores, so a reader who finds the new id finds its name
            // too.
            await db.HashSetAsync(Names, player.Id, player.Name);
            await db.SortedSetAddAsync(Board(StandingsLine.AllTime, now), player.Id, player.Rating);
            await db.SortedSetAddAsync(week, player.Id, player.Rating);
            await db.KeyExpireAsync(week, WeekKept);
        }, player.Id);
    }

    private async Task Quietly(Func<Task> change, int accountId)
    {
        try
        {
            await change();
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            // Both types are caught because the client's own timeout exception derives from
            // TimeoutException, not RedisException.
            log.LogError("the leaderboard in Redis missed a change of account {Id}: {Message}", accountId, e.Message);
        }
    }

    private RedisKey Names => prefix + "rank-names";

    /// <summary>
    /// The week is part of the key, as in "rank:week:2026-W52", so a new week starts on an empty
    /// set without a reset.
    /// </summary>
    private RedisKey Board(string board, DateTimeOffset now) =>
        prefix + (board == StandingsLine.Week ? "rank:week:" + Weeks.KeyOf(now) : "rank:all");
}
