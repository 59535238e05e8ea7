namespace Halka.Server.Duel;

/// <summary>One of a race's five questions: the puzzle's texts and the letters dealt for the ring.</summary>
public sealed record DuelQuestion(string Question, string Answer, string Letters);
