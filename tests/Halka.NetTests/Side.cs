/*
 * Builds a summary of one duellist's run from the lines its process printed. Of parses the lines
 * into DuelEvents, takes the single values from the end, ready, user and connection events, then
 * walks the lobby and score events in order to fill the lists. The lobby walk has to come first,
 * because it finds the opponent's account id, which the score walk needs to name a question's
 * winner. A run must hold exactly one end event and at least one ready and one user event, or Of
 * throws.
 */
using System.Globalization;

namespace Halka.NetTests;

/// <summary>One duellist's run as its lines tell it: the gold around the stake, the race, who won each question, the end.</summary>
public sealed class Side
{
    private Side(string name, IReadOnlyList<DuelEvent> events)
    {
        Name = name;
        Events = events;
    }

    public string Name { get; }
    public IReadOnlyList<DuelEvent> Events { get; }
    public int GoldBefore { get; private init; }
    public List<int> Races { get; } = new();
    /// <summary>The gold each time the board opened a duel (once, unless a reconnect rebuilt it).</summary>
    public List<int> GoldInDuel { get; } = new();
    public int GoldAfter { get; private init; }
    public bool Won { get; private init; }
    public (int Mine, int Theirs) Score { get; private init; }
    /// <summary>The account that won each decided question, in order.</summary>
    public List<int> Winners { get; } = new();
    public int Connections { get; private init; }
    public int Id { get; private init; }

    public static Side Of(LineProcess process)
    {
        var events = process.Lines.Select(l => DuelEvent.Parse(l.Text)).ToList();
        DuelEvent end = events.Single(e => e.Kind == "end");
        string[] score = (end.Field("score") ?? "0:0").Split(':');
        var side = new Side(process.Name, events)
        {
            GoldBefore = events.First(e => e.Kind == "ready").Number("gold"),
            GoldAfter = end.Number("gold"),
            Won = end.Field("picture") == "youwin",
            Score = (int.Parse(score[0], CultureInfo.InvariantCulture), int.Parse(score[1], CultureInfo.InvariantCulture)),
            Id = events.First(e => e.Kind == "user").Number("id"),
            Connections = events.Where(e => e.Kind == "connection").Select(e => e.Number("n")).DefaultIfEmpty(0).Max(),
        };
        int me = side.Id;
        int opponent = 0;
        foreach (DuelEvent duel in events.Where(e => e.Kind == "lobby" && e.Text.StartsWith("duel", StringComparison.Ordinal)))
        {
            int race = duel.Number("race");
            // A duel opened again after a reconnect repeats its race number, so the race is listed
            // once while its gold is added each time.
            if (!side.Races.Contains(race))
            {
                side.Races.Add(race);
            }
            side.GoldInDuel.Add(duel.Number("gold"));
            // The opponent is the first listed id that is not ours: 9 for "7,9" when we are 7.
            opponent = (duel.Field("players") ?? "").Split(',').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).First(p => p != me);
        }
        (int mine, int theirs) = (0, 0);
        foreach (DuelEvent change in events.Where(e => e.Kind == "score"))
        {
            string[] now = change.Text.Split(' ')[0].Split(':');
            (int m, int t) = (int.Parse(now[0], CultureInfo.InvariantCulture), int.Parse(now[1], CultureInfo.InvariantCulture));
            // Score lines carry running totals, so the rise since the last line gives the winners:
            // 1:0 followed by 1:1 adds the opponent once. A total that falls adds nobody, but
            // becomes the new base.
            side.Winners.AddRange(Enumerable.Repeat(me, Math.Max(0, m - mine)));
            side.Winners.AddRange(Enumerable.Repeat(opponent, Math.Max(0, t - theirs)));
            (mine, theirs) = (m, t);
        }
        return side;
    }
}
