namespace Halka.Server.Tests.Support;

/// <summary>Which duel hub a rule is held against.</summary>
public enum Hub
{
    /// <summary>One server keeping its duels in its own process.</summary>
    InProcess,

    /// <summary>Two instances sharing PostgreSQL and Redis, the two players one on each.</summary>
    Shared,
}
