namespace Halka.Server.Accounts;

/// <summary>An account as the duel server needs it. Name is null until the player has chosen a nickname.</summary>
public sealed record Account(int Id, string? Name, bool IsBot, int Rating = Ratings.Elo.Start);
