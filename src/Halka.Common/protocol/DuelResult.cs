using System.Text;

namespace Halka.Protocol;

/// <summary>
/// "result;race;w1;…;w5": who answered each question first, 0 while nobody has, <see cref="DuelRules.Nobody"/> for a
/// question that passed to nobody. The game reads a result field by
/// field, so <see cref="Winners"/> holds null where a field is missing or not a number.
/// </summary>
public sealed record DuelResult(int RaceId, IReadOnlyList<int?> Winners)
{
    public static string Format(int raceId, IEnumerable<int> winners) =>
        new StringBuilder(ServerMessages.Result).Append(Fields.Separator).Append(Fields.Number(raceId))
            .Append(Fields.Separator).Append(WinnersField(winners)).ToString();

    /// <summary>The winners' part of a result, as the race scripts keep it.</summary>
    public static string WinnersField(IEnumerable<int> winners) => string.Join(Fields.Separator, winners.Select(Fields.Number));

    /// <summary>The winners' part of a race nobody has scored in yet.</summary>
    public static string NoWinners => WinnersField(new int[DuelRules.Questions]);

    /// <summary>The result of <paramref name="text"/>; null unless it is a "result" whose race is a number.</summary>
    public static DuelResult? Parse(string text)
    {
        var fields = text.Split(Fields.Separator);
        if (fields.Length < 2 || fields[0] != ServerMessages.Result || !Fields.TryNumber(fields[1], out var race))
            return null;
        var winners = fields.Skip(2).Select(f => Fields.TryNumber(f, out var w) ? w : (int?)null).ToArray();
        return new DuelResult(race, winners);
    }

    public int? WinnerOf(int question) => question >= 0 && question < Winners.Count ? Winners[question] : null;

    /// <summary>Decided: every question is decided (a question passed to nobody too), or one player has the winning score.</summary>
    public bool Over =>
        Winners.All(w => w != 0)
        || Winners.Where(w => w > 0).GroupBy(w => w).Any(g => g.Count() >= DuelRules.WinningScore);
}
