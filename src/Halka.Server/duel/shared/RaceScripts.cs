using StackExchange.Redis;

namespace Halka.Server.Duel.Shared;

/// <summary>
/// The Lua scripts that change shared duel state. Redis runs each one whole before any other command, so two
/// instances can never pair one player twice or both win one question. Keys under the prefix are built inside the
/// scripts: the server expects one Redis (or a primary with replicas), not a sharded cluster.
/// </summary>
public static class RaceScripts
{
    /// <summary>The time the scripts store and compare: wall-clock milliseconds, alike on every instance.</summary>
    public static long Now(TimeProvider time) => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The parts of a script's array reply; a reply that is not one is a fault of the script, told as Redis's.</summary>
    public static RedisResult[] Parts(RedisResult reply) =>
        (RedisResult[]?)reply ?? throw new RedisException("a duel script gave no array where it gives one");

    /// <summary>One part of a script's reply as text; a Lua array cannot hold nil, so a missing one is a fault.</summary>
    public static string Text(RedisResult part) =>
        (string?)part ?? throw new RedisException("a duel script gave nil where it gives text");

    // ARGV of the race: [prefix, ttl, p1 id, p1 name, p2 id, p2 name, questions, floors, now, winners of none];
    // returns the start.
    private const string NewRace =
        """
        local function new_race(prefix, ttl, p1, n1, p2, n2, questions, floors, now, nobody)
          local race = redis.call('INCR', prefix .. 'race-seq')
          local key = prefix .. 'race:' .. race
          local start = 'start;' .. race .. ';' .. p1 .. ';' .. n1 .. ';' .. p2 .. ';' .. n2 .. questions
          redis.call('HSET', key, 'p1', p1, 'p2', p2, 'current', 0, 'w', nobody, 's1', 0, 's2', 0,
            'over', 0, 'opened', now, 'floors', floors, 'start', start)
          redis.call('EXPIRE', key, ttl)
          redis.call('SET', prefix .. 'race-of:' .. p1, race, 'EX', ttl)
          redis.call('SET', prefix .. 'race-of:' .. p2, race, 'EX', ttl)
          return {tostring(race), start}
        end
        """;

    /// <summary>
    /// Joins the queue: pairs with the longest-waiting player who is still online, or waits. An account watched for
    /// answering at the floor waits in a queue of its own, so it meets only its like (and the bot). Returns nil when
    /// the player waits already or plays a race that is not over (a join read back after the player was paired),
    /// "queued", or {race, start, opponent}.
    /// KEYS: none. ARGV: prefix, ttl, id, name, questions, floors, now, winners of none.
    /// </summary>
    public const string Join = NewRace + "\n" +
        """
        local prefix, me, name = ARGV[1], ARGV[3], ARGV[4]
        local playing = redis.call('GET', prefix .. 'race-of:' .. me)
        if playing and redis.call('HGET', prefix .. 'race:' .. playing, 'over') == '0' then return false end
        for _, q in ipairs({prefix .. 'queue', prefix .. 'queue-watched'}) do
          for _, entry in ipairs(redis.call('LRANGE', q, 0, -1)) do
            if string.match(entry, '^([^;]*)') == me then return false end
          end
        end
        local queue = prefix .. 'queue'
        if redis.call('EXISTS', prefix .. 'watched:' .. me) == 1 then queue = prefix .. 'queue-watched' end
        while true do
          local other = redis.call('LPOP', queue)
          if not other then break end
          local oid, oname = string.match(other, '^([^;]*);(.*)$')
          local at = redis.call('GET', prefix .. 'online:' .. oid)
          if at and redis.call('EXISTS', prefix .. 'instance:' .. at) == 1 then
            local made = new_race(prefix, ARGV[2], oid, oname, me, name, ARGV[5], ARGV[6], ARGV[7], ARGV[8])
            return {made[1], made[2], oid}
          end
        end
        redis.call('RPUSH', queue, me .. ';' .. name)
        return 'queued'
        """;

    /// <summary>Takes account ARGV[2] out of the queue under whatever name it joined with. ARGV: prefix, id.</summary>
    public const string Unqueue =
        """
        for _, queue in ipairs({ARGV[1] .. 'queue', ARGV[1] .. 'queue-watched'}) do
          for _, entry in ipairs(redis.call('LRANGE', queue, 0, -1)) do
            if string.match(entry, '^([^;]*)') == ARGV[2] then redis.call('LREM', queue, 0, entry) end
          end
        end
        return 0
        """;

    /// <summary>
    /// For each account key of KEYS ("online:" and the id), 1 when the instance it names is alive, else 0: one
    /// call for all the opponents an instance watches. ARGV: prefix. Redis runs nothing else meanwhile, so the keys
    /// are read a few hundred to an MGET and each instance is looked up once: a GET and an EXISTS for each of a
    /// thousand players held every answer of both instances up for several milliseconds, every beat.
    /// </summary>
    public const string Alive =
        """
        local seen, alive = {}, {}
        for first = 1, #KEYS, 500 do
          local last = math.min(first + 499, #KEYS)
          local ats = redis.call('MGET', unpack(KEYS, first, last))
          for j = 1, last - first + 1 do
            local at = ats[j]
            if at and alive[at] == nil then alive[at] = redis.call('EXISTS', ARGV[1] .. 'instance:' .. at) end
            seen[first + j - 1] = at and alive[at] or 0
          end
        end
        return seen
        """;

    /// <summary>Takes a waiting player out of the queue for a bot race; nil when another instance paired it first.
    /// ARGV: prefix, ttl, id, name, bot id, bot name, questions, floors, now, winners of none.</summary>
    public const string WithBot = NewRace + "\n" +
        """
        local prefix, taken = ARGV[1], 0
        for _, queue in ipairs({prefix .. 'queue', prefix .. 'queue-watched'}) do
          for _, entry in ipairs(redis.call('LRANGE', queue, 0, -1)) do
            if string.match(entry, '^([^;]*)') == ARGV[3] then taken = taken + redis.call('LREM', queue, 0, entry) end
          end
        end
        if taken == 0 then return false end
        return new_race(prefix, ARGV[2], ARGV[3], ARGV[4], ARGV[5], ARGV[6], ARGV[7], ARGV[8], ARGV[9], ARGV[10])
        """;

    /// <summary>
    /// An answer to question ARGV[2] by account ARGV[1] at ARGV[3] ms, in a race of ARGV[5] questions won with
    /// ARGV[4] points. Returns nil (ignored), {"again", result}
    /// for a question already decided, {"early", ms since opened, floor}, or {"decided", result, p1, p2, over, ms
    /// since opened, floor}.
    /// KEYS: the race.
    /// </summary>
    public const string Answer =
        """
        local r = KEYS[1]
        local h = redis.call('HMGET', r, 'p1', 'p2', 'current', 'w', 's1', 's2', 'over', 'opened', 'floors')
        if not h[1] then return false end
        local p1, p2, cur, w = h[1], h[2], tonumber(h[3]), h[4]
        local s1, s2, over, opened = tonumber(h[5]), tonumber(h[6]), h[7], tonumber(h[8])
        local id, question, now = ARGV[1], tonumber(ARGV[2]), tonumber(ARGV[3])
        local winning, questions = tonumber(ARGV[4]), tonumber(ARGV[5])
        if id ~= p1 and id ~= p2 then return false end
        local result = 'result;' .. string.match(r, '(%d+)$') .. ';' .. w
        if question < cur or over == '1' then return {'again', result} end
        if question > cur then return false end
        local i, floor = 0, 0
        for f in string.gmatch(h[9], '[^,]+') do
          if i == cur then floor = tonumber(f) end
          i = i + 1
        end
        if now - opened < floor then return {'early', tostring(now - opened), tostring(floor)} end
        local parts = {}
        for x in string.gmatch(w, '[^;]+') do table.insert(parts, x) end
        parts[cur + 1] = id
        w = table.concat(parts, ';')
        if id == p1 then s1 = s1 + 1 else s2 = s2 + 1 end
        cur = cur + 1
        local done = '0'
        if s1 >= winning or s2 >= winning or cur >= questions then done = '1' end
        redis.call('HSET', r, 'current', cur, 'w', w, 's1', s1, 's2', s2, 'over', done, 'opened', now)
        return {'decided', 'result;' .. string.match(r, '(%d+)$') .. ';' .. w, p1, p2, done, tostring(now - opened),
          tostring(floor)}
        """;

    /// <summary>
    /// Notes an account's first answer to a question for fair play: a list of its last marks (1 at the floor, 0
    /// not), and a key while it is watched. Returns nil for a repeat of the question noted last, else {was watched,
    /// is watched, marks at the floor, marks}. KEYS: marks, last question noted, watched. ARGV: race:question, mark,
    /// questions kept, marks that make it watched, seconds kept.
    /// </summary>
    public const string Pace =
        """
        if redis.call('GET', KEYS[2]) == ARGV[1] then return false end
        redis.call('SET', KEYS[2], ARGV[1], 'EX', ARGV[5])
        redis.call('LPUSH', KEYS[1], ARGV[2])
        redis.call('LTRIM', KEYS[1], 0, tonumber(ARGV[3]) - 1)
        redis.call('EXPIRE', KEYS[1], ARGV[5])
        local marks, near = redis.call('LRANGE', KEYS[1], 0, -1), 0
        for _, m in ipairs(marks) do if m == '1' then near = near + 1 end end
        local was = redis.call('EXISTS', KEYS[3])
        local now = 0
        if #marks >= tonumber(ARGV[3]) and near >= tonumber(ARGV[4]) then now = 1 end
        if now == 1 then redis.call('SET', KEYS[3], 1, 'EX', ARGV[5]) else redis.call('DEL', KEYS[3]) end
        return {was, now, near, #marks}
        """;

    /// <summary>
    /// Passes the open question to nobody (ARGV[3], the winner no player has) once it has been open ARGV[2] ms at
    /// ARGV[1] ms; the race has ARGV[4] questions. Returns nil while it may still be answered, or
    /// {"decided", result, p1, p2, over} as an answer does. KEYS: the race.
    /// </summary>
    public const string Pass =
        """
        local r = KEYS[1]
        local h = redis.call('HMGET', r, 'p1', 'p2', 'current', 'w', 'over', 'opened')
        if not h[1] or h[5] == '1' then return false end
        local cur, now = tonumber(h[3]), tonumber(ARGV[1])
        if now - tonumber(h[6]) < tonumber(ARGV[2]) then return false end
        local parts = {}
        for x in string.gmatch(h[4], '[^;]+') do table.insert(parts, x) end
        parts[cur + 1] = ARGV[3]
        local w = table.concat(parts, ';')
        cur = cur + 1
        local done = '0'
        if cur >= tonumber(ARGV[4]) then done = '1' end
        redis.call('HSET', r, 'current', cur, 'w', w, 'over', done, 'opened', now)
        return {'decided', 'result;' .. string.match(r, '(%d+)$') .. ';' .. w, h[1], h[2], done}
        """;

    /// <summary>Ends a race that account ARGV[1] gives up or lost by staying away; the winner's id, or nil when it
    /// was over already. KEYS: the race.</summary>
    public const string End =
        """
        local r = KEYS[1]
        local h = redis.call('HMGET', r, 'p1', 'p2', 'over')
        if not h[1] or h[3] == '1' then return false end
        if ARGV[1] ~= h[1] and ARGV[1] ~= h[2] then return false end
        redis.call('HSET', r, 'over', 1)
        if ARGV[1] == h[1] then return h[2] end
        return h[1]
        """;
}
