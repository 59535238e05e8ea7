namespace Halka.Server.Duel.Shared;

/// <summary>
/// The Lua scripts of the rated queue and the friend codes. The queue is a sorted set by rating (and one for
/// accounts watched for early answers, who meet only each other), with each waiting player's name and time of
/// joining beside it; a friend code is a key that expires, taken by the script that deals the race. Each script runs
/// whole before any other command, so no player is paired twice and no code is used twice, on any instance.
/// </summary>
public static class RatedQueueScripts
{
    private const string Helpers =
        """
        local function online(prefix, id)
          local at = redis.call('GET', prefix .. 'online:' .. id)
          return at and redis.call('EXISTS', prefix .. 'instance:' .. at) == 1
        end
        local function unqueue(prefix, id)
          local n = redis.call('ZREM', prefix .. 'rq', id) + redis.call('ZREM', prefix .. 'rq-watched', id)
          redis.call('HDEL', prefix .. 'rq-info', id)
          return n
        end
        local function withdraw(prefix, id)
          local code = redis.call('GET', prefix .. 'friend-of:' .. id)
          if not code then return end
          redis.call('DEL', prefix .. 'friend-of:' .. id)
          local held = redis.call('GET', prefix .. 'friend:' .. code)
          if held and string.match(held, '^([^;]*)') == id then redis.call('DEL', prefix .. 'friend:' .. code) end
        end
        local function width(start, per, waited)
          return start + math.floor(per * math.max(0, waited) / 1000)
        end
        local function name_of(prefix, id)
          return string.match(redis.call('HGET', prefix .. 'rq-info', id) or ';0', '^(.*);(%d+)$')
        end
        """;

    private const string Start = RaceScripts.NewRace + "\n" + Helpers + "\n";

    /// <summary>
    /// Joins the queue: pairs at once with the nearest-rated waiting player online within the band of one who has
    /// just come, or waits. Returns nil when the player waits already or plays a race that is not over (a join read
    /// back after the player was paired), "queued", or {race, start, opponent}.
    /// ARGV: prefix, ttl, id, name, rating, questions, floors, now, winners of none, band, band per second.
    /// </summary>
    public const string Join = Start +
        """
        local prefix, me, name, rating, now = ARGV[1], ARGV[3], ARGV[4], tonumber(ARGV[5]), tonumber(ARGV[8])
        local playing = redis.call('GET', prefix .. 'race-of:' .. me)
        if playing and redis.call('HGET', prefix .. 'race:' .. playing, 'over') == '0' then return false end
        if redis.call('ZSCORE', prefix .. 'rq', me) or redis.call('ZSCORE', prefix .. 'rq-watched', me) then
          return false
        end
        withdraw(prefix, me)
        local queue = prefix .. 'rq'
        if redis.call('EXISTS', prefix .. 'watched:' .. me) == 1 then queue = prefix .. 'rq-watched' end
        local band = tonumber(ARGV[10])
        local near = redis.call('ZRANGEBYSCORE', queue, rating - band, rating + band, 'WITHSCORES')
        local best, gap = nil, nil
        for i = 1, #near, 2 do
          local other = near[i]
          if not online(prefix, other) then
            unqueue(prefix, other)
          elseif not gap or math.abs(tonumber(near[i + 1]) - rating) < gap then
            best, gap = other, math.abs(tonumber(near[i + 1]) - rating)
          end
        end
        if best then
          local oname = name_of(prefix, best)
          unqueue(prefix, best)
          local made = new_race(prefix, ARGV[2], best, oname, me, name, ARGV[6], ARGV[7], ARGV[8], ARGV[9])
          return {made[1], made[2], best}
        end
        redis.call('ZADD', queue, rating, me)
        redis.call('HSET', prefix .. 'rq-info', me, name .. ';' .. now)
        return 'queued'
        """;

    /// <summary>
    /// Pairs the waiting players whose bands have widened enough: neighbours in rating, the closest first, both
    /// online, at most as many pairs as races are dealt. Returns a list of {race, start, player 1, player 2}.
    /// ARGV: prefix, ttl, now, winners of none, band, band per second, races dealt, then questions and floors of each.
    /// </summary>
    public const string Match = Start +
        """
        local prefix, now = ARGV[1], tonumber(ARGV[3])
        local start, per, deals = tonumber(ARGV[5]), tonumber(ARGV[6]), tonumber(ARGV[7])
        local made, used = {}, 0
        for _, queue in ipairs({prefix .. 'rq', prefix .. 'rq-watched'}) do
          local all = redis.call('ZRANGE', queue, 0, -1, 'WITHSCORES')
          local ids, ratings, since, names = {}, {}, {}, {}
          for i = 1, #all, 2 do
            local id = all[i]
            local name, at = name_of(prefix, id)
            table.insert(ids, id)
            table.insert(ratings, tonumber(all[i + 1]))
            table.insert(since, tonumber(at))
            table.insert(names, name)
          end
          local gaps = {}
          for i = 1, #ids - 1 do
            local gap = ratings[i + 1] - ratings[i]
            if gap <= width(start, per, now - since[i]) and gap <= width(start, per, now - since[i + 1]) then
              table.insert(gaps, {gap, i})
            end
          end
          table.sort(gaps, function(a, b) return a[1] < b[1] or (a[1] == b[1] and a[2] < b[2]) end)
          local taken = {}
          for _, g in ipairs(gaps) do
            if used >= deals then break end
            local i = g[2]
            if not taken[i] and not taken[i + 1] then
              local a, b = i, i + 1
              if since[b] < since[a] then a, b = b, a end
              local ona, onb = online(prefix, ids[a]), online(prefix, ids[b])
              if not ona then unqueue(prefix, ids[a]); taken[a] = true end
              if not onb then unqueue(prefix, ids[b]); taken[b] = true end
              if ona and onb then
                taken[a], taken[b] = true, true
                unqueue(prefix, ids[a])
                unqueue(prefix, ids[b])
                local q, f = ARGV[8 + used * 2], ARGV[9 + used * 2]
                used = used + 1
                local race = new_race(prefix, ARGV[2], ids[a], names[a], ids[b], names[b], q, f, ARGV[3], ARGV[4])
                table.insert(made, {race[1], race[2], ids[a], ids[b]})
              end
            end
          end
        end
        return made
        """;

    /// <summary>Takes account ARGV[2] out of the queue and takes back its friend code. ARGV: prefix, id.</summary>
    public const string Unqueue = Helpers + "\n" +
        """
        withdraw(ARGV[1], ARGV[2])
        return unqueue(ARGV[1], ARGV[2])
        """;

    /// <summary>Takes a waiting player out of the queue for a bot race; nil when another instance paired it first.
    /// ARGV: prefix, ttl, id, name, bot id, bot name, questions, floors, now, winners of none.</summary>
    public const string WithBot = Start +
        """
        if unqueue(ARGV[1], ARGV[3]) == 0 then return false end
        local made = new_race(ARGV[1], ARGV[2], ARGV[3], ARGV[4], ARGV[5], ARGV[6], ARGV[7], ARGV[8], ARGV[9], ARGV[10])
        redis.call('HSET', ARGV[1] .. 'race:' .. made[1], 'bot', ARGV[5])
        return made
        """;

    /// <summary>
    /// Opens friend code ARGV[4] for account ARGV[2] named ARGV[3] for ARGV[5] seconds, in place of its older one,
    /// and takes it out of the queue. Returns nil when the code is held already (draw another). ARGV: prefix, id,
    /// name, code, seconds.
    /// </summary>
    public const string OpenCode = Helpers + "\n" +
        """
        local prefix, me = ARGV[1], ARGV[2]
        if redis.call('EXISTS', prefix .. 'friend:' .. ARGV[4]) == 1 then return false end
        withdraw(prefix, me)
        unqueue(prefix, me)
        redis.call('SET', prefix .. 'friend:' .. ARGV[4], me .. ';' .. ARGV[3], 'EX', ARGV[5])
        redis.call('SET', prefix .. 'friend-of:' .. me, ARGV[4], 'EX', ARGV[5])
        return 'open'
        """;

    /// <summary>
    /// A friend types code ARGV[5]: the code is used up and both are dealt a friendly race, unless the code is
    /// unknown, expired or the friend's own (which stays open), or its owner is offline or racing. Returns nil, or
    /// {race, start, owner}. ARGV: prefix, ttl, id, name, code, questions, floors, now, winners of none.
    /// </summary>
    public const string JoinFriend = Start +
        """
        local prefix, me, name = ARGV[1], ARGV[3], ARGV[4]
        local key = prefix .. 'friend:' .. ARGV[5]
        local held = redis.call('GET', key)
        if not held then return false end
        local owner, oname = string.match(held, '^([^;]*);(.*)$')
        if owner == me then return false end
        redis.call('DEL', key)
        if redis.call('GET', prefix .. 'friend-of:' .. owner) == ARGV[5] then redis.call('DEL', prefix .. 'friend-of:' .. owner) end
        if not online(prefix, owner) then return false end
        local running = redis.call('GET', prefix .. 'race-of:' .. owner)
        if running and redis.call('HGET', prefix .. 'race:' .. running, 'over') == '0' then return false end
        unqueue(prefix, owner)
        unqueue(prefix, me)
        withdraw(prefix, me)
        local made = new_race(prefix, ARGV[2], owner, oname, me, name, ARGV[6], ARGV[7], ARGV[8], ARGV[9])
        redis.call('HSET', prefix .. 'race:' .. made[1], 'friendly', 1)
        return {made[1], made[2], owner}
        """;
}
