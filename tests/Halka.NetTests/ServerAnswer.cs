using System.Globalization;
using System.Text.RegularExpressions;

namespace Halka.NetTests;

/// <summary>An answer as the duel hub received it: which question, whose, how long after the question opened, and the floor then.</summary>
public sealed partial record ServerAnswer(int Race, int Question, int Account, long Ms, long Floor)
{
    public bool Early => Ms < Floor;

    /// <summary>The hub's debug line for an answer, or null for any other line.</summary>
    public static ServerAnswer? Parse(string line)
    {
        Match m = Line().Match(line);
        return m.Success
            ? new ServerAnswer(Int(m, 1), Int(m, 2), Int(m, 3), Int(m, 4), Int(m, 5))
            : null;
    }

    private static int Int(Match m, int group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"race (\d+) question (\d+): answer from account (\d+) (\d+) ms after it opened, floor (\d+) ms")]
    private static partial Regex Line();
}
