namespace Halka.Protocol;

/// <summary>One of a race's questions as a "start" carries it: the puzzle's texts and the letters dealt for the ring.</summary>
public sealed record DuelQuestion(string Question, string Answer, string Letters);
