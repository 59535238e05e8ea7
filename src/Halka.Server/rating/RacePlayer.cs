namespace Halka.Server.Ratings;

/// <summary>One side of a finished race: the account, its name then, whether it is a bot, the questions it took.</summary>
public sealed record RacePlayer(int Id, string Name, bool IsBot, int Points);
