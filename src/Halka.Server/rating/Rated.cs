namespace Halka.Server.Ratings;

/// <summary>An account's standing after a race was written: its rating, and whether it may be listed.</summary>
public sealed record Rated(int Id, string Name, int Rating, bool Listed);
