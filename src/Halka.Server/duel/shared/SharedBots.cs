using Halka.Server.Accounts;
using Halka.Server.Duel.Protocol;
using StackExchange.Redis;

namespace Halka.Server.Duel.Shared;

/// <summary>
/// Races against the computer opponent, each played by the instance whose player waited long enough: it takes the
/// player out of the queue through a script (unless another instance paired it first), plans the bot's answers,
/// and gives the bot back when the race is over. Its bot races are guarded by the players' lock.
/// </summary>
public sealed class SharedBots
{
    private readonly Dictionary<int, BotRace> races = new();
    private readonly IDatabase db;
    private readonly RedisNames names;
    private readonly LocalPlayers players;
    private readonly PlayerChannels channels;
    private readonly Presence presence;
    private readonly BotPool pool;
    private readonly RaceDealer dealer;
    private readonly BotThinking thinking;
    private readonly ServerOptions options;
    private readonly TimeProvider time;
    private readonly ILogger log;

    public SharedBots(IDatabase db, RedisNames names, LocalPlayers players, PlayerChannels channels, Presence presence,
        BotPool pool, RaceDealer dealer, BotThinking thinking, ServerOptions options, TimeProvider time, ILogger log)
    {
        this.time = time;
        this.db = db;
        this.names = names;
        this.players = players;
        this.channels = channels;
        this.presence = presence;
        this.pool = pool;
        this.dealer = dealer;
        this.thinking = thinking;
        this.options = options;
        this.log = log;
    }

    /// <summary>The players of <paramref name="here"/> who have waited long enough for a bot; under the lock.</summary>
    public List<SharedPlayer> Waiting(List<SharedPlayer> here, long nowMs)
    {
        if (options.BotAfterSeconds <= 0)
            return new List<SharedPlayer>();
        var wait = (long)(options.BotAfterSeconds * 1000);
        return here.Where(p => p.QueuedAtMs is long at && nowMs - at >= wait).ToList();
    }

    /// <summary>The bots of this instance's bot races, whose presence it keeps as it does its players'; under the lock.</summary>
    public List<int> Held() => races.Values.Select(r => r.Bot.Id).ToList();

    /// <summary>The bot races whose bot is due to answer; under the lock.</summary>
    public List<BotRace> Due(long nowMs) => races.Values.Where(r => r.AnswerAtMs is long due && nowMs >= due).ToList();

    /// <summary>Takes the bot's due answer: the question it answers, or null when none is due any more.</summary>
    public int? TakeAnswer(BotRace race, long nowMs)
    {
        lock (players.Gate)
        {
            if (race.AnswerAtMs is not long due || nowMs < due)
                return null;
            race.AnswerAtMs = null;
            return race.Current;
        }
    }

    /// <summary>Starts a bot race for a waiting player; false when no bot is free yet and the next tick should try again.</summary>
    public async Task<bool> PairAsync(SharedPlayer player, long nowMs)
    {
        // No free bot yet: the player keeps its place and a later tick tries again.
        if (pool.TryTake() is not Account bot)
            return false;
        var deal = dealer.Deal();
        var made = await db.ScriptEvaluateAsync(RatedQueueScripts.WithBot, null, new RedisValue[]
        {
            names.Prefix, (long)Race.Kept.TotalSeconds, player.AccountId, player.Name, bot.Id, bot.Name,
            deal.StartFields, deal.Floors, RaceScripts.Now(time), DuelResult.NoWinners,
        });
        if (made.Resp2Type != ResultType.Array)
        {
            pool.Return(bot);
            lock (players.Gate)
                player.QueuedAtMs = null;
            return true;
        }
        var parts = RaceScripts.Parts(made);
        int rating;
        lock (players.Gate)
            rating = player.Rating;
        var race = new BotRace((int)parts[0], bot, deal.Questions, rating);
        lock (players.Gate)
        {
            races[race.RaceId] = race;
            Plan(race, nowMs);
        }
        await presence.HoldAsync(bot.Id);
        await channels.PublishAsync(player.AccountId, RaceScripts.Text(parts[1]));
        log.LogInformation("race {Race} started: {First} against {Second}", race.RaceId, player.AccountId, bot.Id);
        return true;
    }

    /// <summary>A question of a race was decided: a bot race of this instance moves on, or gives its bot back.</summary>
    public void Decided(int raceId, bool over)
    {
        lock (players.Gate)
        {
            if (!races.TryGetValue(raceId, out var race))
                return;
            if (over)
            {
                races.Remove(raceId);
                pool.Return(race.Bot);
                return;
            }
            race.Current++;
            Plan(race, MonotonicMs.Of(time));
        }
    }

    /// <summary>A race ended early: a bot race of this instance gives its bot back.</summary>
    public void Ended(int raceId)
    {
        lock (players.Gate)
            if (races.Remove(raceId, out var race))
                pool.Return(race.Bot);
    }

    private void Plan(BotRace race, long nowMs) =>
        race.AnswerAtMs = race.Current >= DuelRules.Questions ? null
            : thinking.AnswerAtMs(race.Current, race.Questions[race.Current].Answer, nowMs, race.PlayerRating);
}
