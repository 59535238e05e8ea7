/*
 * Draws distinct puzzle indexes at random, then turns each into a question with freshly dealt
 * letters; Create wraps one such deal in a new race.
 */
using Halka.Server.Puzzles;

namespace Halka.Server.Duel;

/// <summary>Deals a race: five different puzzles of the table, each with its letters for the ring.</summary>
public sealed class RaceFactory
{
    private readonly IReadOnlyList<Puzzle> puzzles;

    public RaceFactory(PuzzleTable table)
    {
        puzzles = table.Puzzles;
        // Deal redraws until it has enough distinct indexes, so with fewer puzzles than questions
        // it would loop forever.
        if (puzzles.Count < DuelRules.Questions)
            throw new InvalidOperationException(
                $"the puzzle table has {puzzles.Count} usable puzzles; a duel needs {DuelRules.Questions}");
    }

    public Race Create(int id, PlayerSession player1, PlayerSession player2, bool friendly = false) =>
        new(id, player1, player2, Deal(), friendly);

    /// <summary>Five different puzzles with their letters.</summary>
    public IReadOnlyList<DuelQuestion> Deal()
    {
        var questions = new List<int>(DuelRules.Questions);
        while (questions.Count < DuelRules.Questions)
        {
            var pick = Random.Shared.Next(puzzles.Count);
            // Puzzles are told apart by index: drawing 4, 9, 4 keeps 4 and 9 and draws again.
            if (!questions.Contains(pick))
                questions.Add(pick);
        }
        return questions
            .Select(p => new DuelQuestion(puzzles[p].Question, puzzles[p].Answer,
                LetterDealer.Deal(puzzles[p].Answer, Random.Shared)))
            .ToArray();
    }
}
