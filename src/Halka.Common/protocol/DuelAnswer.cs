using System.Text;

namespace Halka.Protocol;

/// <summary>
/// "answer;question;id;race;p1;p2": the game solved question <see cref="Question"/> (from 0) of race
/// <see cref="RaceId"/> as player <see cref="PlayerId"/>. The players' ids at the end echo the start; the server does
/// not read them, so they parse as 0 when they are not numbers.
/// </summary>
public sealed record DuelAnswer(int Question, int PlayerId, int RaceId, int Player1Id, int Player2Id)
{
    public const string Name = "answer";

    public string Format() =>
        new StringBuilder(Name).Append(Fields.Separator).Append(Fields.Number(Question))
            .Append(Fields.Separator).Append(Fields.Number(PlayerId))
            .Append(Fields.Separator).Append(Fields.Number(RaceId))
            .Append(Fields.Separator).Append(Fields.Number(Player1Id))
            .Append(Fields.Separator).Append(Fields.Number(Player2Id)).ToString();

    /// <summary>The answer of <paramref name="text"/>; null unless it has the six fields and the first three numbers.</summary>
    public static DuelAnswer? Parse(string text)
    {
        var fields = text.Split(Fields.Separator);
        if (fields.Length != 6 || fields[0] != Name || !Fields.TryNumber(fields[1], out var question)
            || !Fields.TryNumber(fields[2], out var player) || !Fields.TryNumber(fields[3], out var race))
            return null;
        Fields.TryNumber(fields[4], out var first);
        Fields.TryNumber(fields[5], out var second);
        return new DuelAnswer(question, player, race, first, second);
    }
}
