using System.Globalization;
using StackExchange.Redis;

namespace Halka.Server.Duel.Shared;

/// <summary>
/// Fair play across the instances: each account's answer timings and whether it is watched live in Redis, so
/// every instance judges an account alike and the queue's script can keep watched accounts apart.
/// </summary>
public sealed class SharedPaces
{
    private readonly IDatabase db;
    private readonly RedisNames names;
    private readonly FairPlayRule rule;
    private readonly Ratings.RaceRecorder recorder;
    private readonly ILogger log;

    public SharedPaces(IDatabase db, RedisNames names, FairPlayRule rule, Ratings.RaceRecorder recorder, ILogger log)
    {
        this.recorder = recorder;
        this.db = db;
        this.names = names;
        this.rule = rule;
        this.log = log;
    }

    /// <summary>Notes a person's answer to a question; only its first answer to each question counts.</summary>
    public async Task NoteAsync(int accountId, int raceId, int question, long sinceMs, long floorMs)
    {
        var reply = await db.ScriptEvaluateAsync(RaceScripts.Pace,
            new[] { names.Key("pace:", accountId), names.Key("pace-last:", accountId), names.Key("watched:", accountId) },
            new RedisValue[]
            {
                raceId.ToString(CultureInfo.InvariantCulture) + ":" + question.ToString(CultureInfo.InvariantCulture),
                rule.AtFloor(sinceMs, floorMs) ? 1 : 0, rule.Questions, rule.FlagAt, (long)FairPlayRule.Kept.TotalSeconds,
            });
        if (reply.Resp2Type != ResultType.Array)
            return;
        var parts = RaceScripts.Parts(reply);
        var (was, now) = ((int)parts[0] == 1, (int)parts[1] == 1);
        if (was == now)
            return;
        FairPlayLog.Changed(log, accountId, now, (int)parts[2], (int)parts[3], rule.MarginMs);
        recorder.Flag(accountId, now);
    }
}
