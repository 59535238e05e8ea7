namespace Halka.Server.Duel;

/// <summary>The log lines of fair play, alike for both hubs, so a maintainer can search for them.</summary>
public static class FairPlayLog
{
    public static void Changed(ILogger log, int accountId, bool watched, int atFloor, int counted, long marginMs)
    {
        if (watched)
            log.LogWarning(
                "account {Id} answers at the floor: {AtFloor} of its last {Counted} questions within {Margin} ms of it; matched only with such accounts and the computer opponent",
                accountId, atFloor, counted, marginMs);
        else
            log.LogInformation(
                "account {Id} answers like a person again: {AtFloor} of its last {Counted} questions at the floor; matched with everyone",
                accountId, atFloor, counted);
    }
}
