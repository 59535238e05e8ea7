namespace Halka.Server.Duel.Protocol;

/// <summary>When the computer opponent answers: a human-like delay that grows with the answer, and now and then never.</summary>
public sealed class BotThinking
{
    private readonly ServerOptions options;
    private readonly AnswerFloor floor;

    public BotThinking(ServerOptions options, AnswerFloor floor)
    {
        this.options = options;
        this.floor = floor;
    }

    /// <summary>
    /// When the bot answers question <paramref name="index"/>, opened at <paramref name="nowMs"/>, against a player
    /// of <paramref name="rating"/> (quicker against the strong, slower against the weak); null when it will not.
    /// </summary>
    public long? AnswerAtMs(int index, string answer, long nowMs, int rating)
    {
        if (Random.Shared.NextDouble() < options.BotMissChance)
            return null;
        var thinking = (options.BotBaseDelay + options.BotDelayPerLetter * answer.Length * (0.7 + 0.6 * Random.Shared.NextDouble()))
                       * RatingBand.BotPace(rating);
        // The bot is held to the floor the players are held to.
        return nowMs + Math.Max((long)thinking.TotalMilliseconds, floor.MsFor(index, answer));
    }
}
