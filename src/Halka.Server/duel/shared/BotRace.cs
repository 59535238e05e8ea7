using Halka.Server.Accounts;

namespace Halka.Server.Duel.Shared;

/// <summary>A race against the computer opponent, played by the instance that started it.</summary>
public sealed class BotRace
{
    public BotRace(int raceId, Account bot, IReadOnlyList<DuelQuestion> questions, int playerRating)
    {
        PlayerRating = playerRating;
        RaceId = raceId;
        Bot = bot;
        Questions = questions;
    }

    public int RaceId { get; }
    public Account Bot { get; }
    public IReadOnlyList<DuelQuestion> Questions { get; }

    /// <summary>The rating of the bot's opponent, which sets the bot's pace.</summary>
    public int PlayerRating { get; }
    public int Current { get; set; }
    public long? AnswerAtMs { get; set; }
}
