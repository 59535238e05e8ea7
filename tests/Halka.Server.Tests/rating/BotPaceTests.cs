/*
 * Checks the moment at which the bot answers, computed directly by BotThinking from the options
 * and the opponent's rating, with no server or clock involved.
 */
using Halka.Server.Duel;
using Halka.Server.Duel.Protocol;

namespace Halka.Server.Tests.Rating;

/// <summary>The computer opponent, rated 1000, answers quicker against stronger players and slower against weaker ones, within limits.</summary>
public class BotPaceTests
{
    /// <summary>
    /// Here each rating point away from 1000 is worth 10 ms: 1200 gives 10,000 - 200 * 10 = 8,000.
    /// At 100 the same sum would give 19,000, but the limit holds it at 14,000.
    /// </summary>
    [Theory]
    [InlineData(1000, 10_000)]
    [InlineData(1200, 8_000)]
    [InlineData(800, 12_000)]
    [InlineData(1400, 6_000)]
    [InlineData(2500, 6_000)] // no quicker than this
    [InlineData(100, 14_000)] // no slower than this
    public void The_bot_s_answer_time_follows_its_opponent_s_rating(int rating, long expectedMs)
    {
        // Misses, the delay per letter and the floors are all zero, leaving the base delay and the
        // rating to decide the result.
        var options = new ServerOptions
        {
            BotMissChance = 0,
            BotBaseDelay = TimeSpan.FromSeconds(10),
            BotDelayPerLetter = TimeSpan.Zero,
            AnswerFloor = TimeSpan.Zero,
            AnswerFloorPerLetter = TimeSpan.Zero,
        };
        var thinking = new BotThinking(options, new AnswerFloor(options));
        Assert.Equal(expectedMs, thinking.AnswerAtMs(0, "KALEM", 0, rating));
    }

    [Fact]
    public void Even_a_quick_bot_keeps_to_the_floor()
    {
        var options = new ServerOptions
        {
            BotMissChance = 0,
            BotBaseDelay = TimeSpan.FromSeconds(1),
            BotDelayPerLetter = TimeSpan.Zero,
            AnswerFloor = TimeSpan.FromSeconds(0.9),
            AnswerFloorPerLetter = TimeSpan.Zero,
        };
        var thinking = new BotThinking(options, new AnswerFloor(options));
        // The floor is only 100 ms under the base, so the gain from a rating of 2000 stops at 900.
        Assert.Equal(900, thinking.AnswerAtMs(0, "KALEM", 0, 2000));
    }
}
