namespace Halka.Server.Duel.Shared;

/// <summary>
/// A race's questions as the scripts take them: the questions, their fields as the start carries them (each after a
/// ";"), and the answer floor of each in milliseconds, comma-separated.
/// </summary>
public sealed record DealtRace(IReadOnlyList<DuelQuestion> Questions, string StartFields, string Floors);
