namespace Halka.Server.Puzzles;

/// <summary>One row of the puzzle table, the answer as stored.</summary>
public sealed record Puzzle(string Question, string Answer);
