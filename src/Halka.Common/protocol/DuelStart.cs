using System.Text;

namespace Halka.Protocol;

/// <summary>
/// "start;race;p1;name1;p2;name2" and three fields for each question (question, answer, letters): a race begins.
/// Fields after those are for later builds and are passed over.
/// </summary>
public sealed record DuelStart(int RaceId, int Player1Id, string Player1Name, int Player2Id, string Player2Name,
    IReadOnlyList<DuelQuestion> Questions)
{
    /// <summary>The fields a start has at least.</summary>
    public const int FieldCount = 6 + 3 * DuelRules.Questions;

    public string Format() => Format(ServerMessages.Start);

    /// <summary>The start's fields under <paramref name="kind"/>: "start", or "resume" for a game that comes back.</summary>
    public string Format(string kind) =>
        new StringBuilder(kind).Append(Fields.Separator).Append(Fields.Number(RaceId))
            .Append(Fields.Separator).Append(Fields.Number(Player1Id)).Append(Fields.Separator).Append(Player1Name)
            .Append(Fields.Separator).Append(Fields.Number(Player2Id)).Append(Fields.Separator).Append(Player2Name)
            .Append(QuestionFields(Questions)).ToString();

    /// <summary>The questions' part of a start, each field after a separator, as the race scripts append it.</summary>
    public static string QuestionFields(IEnumerable<DuelQuestion> questions)
    {
        var text = new StringBuilder();
        foreach (var q in questions)
            text.Append(Fields.Separator).Append(q.Question).Append(Fields.Separator).Append(q.Answer)
                .Append(Fields.Separator).Append(q.Letters);
        return text.ToString();
    }

    /// <summary>The start (or resume) of <paramref name="text"/>, or null with what is wrong in <paramref name="problem"/>.</summary>
    public static DuelStart? Parse(string text, out string? problem)
    {
        var fields = text.Split(Fields.Separator);
        problem = null;
        if (fields[0] != ServerMessages.Start && fields[0] != ServerMessages.Resume)
            problem = "not a start";
        else if (fields.Length < FieldCount)
            problem = $"{fields.Length} fields, {FieldCount} needed";
        if (problem != null)
            return null;
        if (!Fields.TryNumber(fields[1], out var race) || !Fields.TryNumber(fields[2], out var first)
                                                       || !Fields.TryNumber(fields[4], out var second))
        {
            problem = "an id is not a number";
            return null;
        }
        var questions = Enumerable.Range(0, DuelRules.Questions)
            .Select(q => new DuelQuestion(fields[6 + 3 * q], fields[7 + 3 * q], fields[8 + 3 * q])).ToArray();
        return new DuelStart(race, first, fields[3], second, fields[5], questions);
    }
}
