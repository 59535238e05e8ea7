/*
 * Pins the text of the duel protocol from both ends against literal strings. One table of races
 * feeds two tests: the server's writer must produce the given start and result, and the game's
 * parser must turn the same strings back into the race's values. The game's own messages are
 * checked likewise, as text and as the commands the server reads from them. Changing a literal
 * here means changing what installed games must understand, so a failing test normally points at
 * the code, not at the string.
 */
using System.Text;
using Halka.Protocol;
using Halka.Server.Duel;
using Halka.Server.Duel.Protocol;

namespace Halka.Server.Tests.Duel;

/// <summary>
/// The duel's messages byte for byte as every build of the game has read and sent them, and each side's reading of
/// what the other writes: a game of an older build must keep playing against this server.
/// </summary>
public class WireFormatTests
{
    /// <summary>
    /// Five questions, each with its text, its answer and the answer's letters in another order.
    /// Several hold letters outside ASCII, so a wrong encoding changes the bytes.
    /// </summary>
    private static readonly DuelQuestion[] Questions =
    {
        new("Başkent", "ANKARA", "AKNRAA"), new("Kuş", "SERÇE", "ÇERSE"), new("Renk", "MOR", "ROM"),
        new("Ağaç", "ÇINAR", "RANIÇ"), new("Meyve", "ELMA", "AMLE"),
    };

    /// <summary>
    /// The same fifteen values in the same order as Questions; the two must be edited together. The
    /// leading semicolon lets it follow directly on the second player's name.
    /// </summary>
    private const string QuestionFields =
        ";Başkent;ANKARA;AKNRAA;Kuş;SERÇE;ÇERSE;Renk;MOR;ROM;Ağaç;ÇINAR;RANIÇ;Meyve;ELMA;AMLE";

    /// <summary>Races by id and players, with who won the questions decided so far (1 the first player, 2 the second).</summary>
    public static TheoryData<int, int, string, int, string, int[], string, string> Races => new()
    {
        { 1, 7, "Ayse", 9, "Bora", new int[0], "start;1;7;Ayse;9;Bora" + QuestionFields, "result;1;0;0;0;0;0" },
        { 12, 340, "Çiğdem", 5, "Bilgisayar", new[] { 1 }, "start;12;340;Çiğdem;5;Bilgisayar" + QuestionFields, "result;12;340;0;0;0;0" },
        { 99999, 2147483647, "Ali Veli", 1, "abc", new[] { 2, 1, 2, 1 }, "start;99999;2147483647;Ali Veli;1;abc" + QuestionFields, "result;99999;1;2147483647;1;2147483647;0" },
        { 3, 10, "Deniz", 11, "Ece", new[] { 1, 1, 1 }, "start;3;10;Deniz;11;Ece" + QuestionFields, "result;3;10;10;10;0;0" },
    };

    [Theory]
    [MemberData(nameof(Races))]
    public void The_server_sends_a_race_s_start_and_result_as_it_always_has(int id, int first, string firstName,
        int second, string secondName, int[] decided, string start, string result)
    {
        // In the third race the deciders 2, 1, 2, 1 stand for the ids 1, 2147483647, 1,
        // 2147483647. The fifth question is undecided, so its field is 0.
        var race = RaceOf(id, first, firstName, second, secondName, decided);

        Assert.Equal(Encoding.UTF8.GetBytes(start), DuelMessages.Start(race));
        Assert.Equal(Encoding.UTF8.GetBytes(result), DuelMessages.Result(race));
    }

    [Fact]
    public void The_messages_without_fields_and_the_game_s_own_are_as_they_always_were()
    {
        var server = new[]
        {
            DuelMessages.Welcome, DuelMessages.Beat, DuelMessages.Joined, DuelMessages.Left, DuelMessages.NameChanged,
            DuelMessages.NameRejected, DuelMessages.YouWin,
        };
        Assert.Equal(new[] { "Welcome", "beat", "joined", "left", "namechanged", "namerejected", "youwin" },
            server.Select(Encoding.UTF8.GetString));
        // The answer's values appear in the order of the constructor's arguments, and a negative
        // one keeps its sign.
        Assert.Equal(new[] { "join;0;tr", "leave", "retreat", "still", "changename;Ayşe", "answer;4;-3;12;340;5" },
            new[]
            {
                GameMessages.Join, GameMessages.Leave, GameMessages.Retreat, GameMessages.Still,
                GameMessages.ChangeName("Ayşe"), new DuelAnswer(4, -3, 12, 340, 5).Format(),
            });
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void The_game_reads_the_server_s_start_and_result_into_the_race_s_values(int id, int first,
        string firstName, int second, string secondName, int[] decided, string start, string result)
    {
        // The server sends these very bytes (above).
        var race = RaceOf(id, first, firstName, second, secondName, decided);

        // Parse reports a refusal through its out value, so that is checked first: null means the
        // text was accepted.
        var read = DuelStart.Parse(start, out var problem);
        Assert.Null(problem);
        Assert.Equal((id, first, firstName, second, secondName),
            (read!.RaceId, read.Player1Id, read.Player1Name, read.Player2Id, read.Player2Name));
        Assert.Equal(Questions, read.Questions);

        var outcome = DuelResult.Parse(result);
        Assert.Equal(id, outcome!.RaceId);
        // The cast gives both sequences the same nullable element type. The range covers all the
        // questions, so undecided ones are compared too.
        Assert.Equal(Enumerable.Range(0, DuelRules.Questions).Select(q => (int?)race.WinnerOf(q)), outcome.Winners);
        // The result text holds just the race id and the winners, so the reader has to work out
        // from those whether the race is over.
        Assert.Equal(race.Over, outcome.Over);
    }

    /// <summary>
    /// For answers the expected command holds only the question and the race. The first row leaves
    /// the question at its default, to match the 0 that was sent.
    /// </summary>
    public static TheoryData<string, ClientCommand> GameMessagesRead => new()
    {
        { GameMessages.Join, new ClientCommand(CommandKind.Join) },
        { GameMessages.Leave, new ClientCommand(CommandKind.Leave) },
        { GameMessages.Retreat, new ClientCommand(CommandKind.Retreat) },
        { GameMessages.ChangeName("Ayse"), new ClientCommand(CommandKind.ChangeName, "Ayse") },
        { new DuelAnswer(0, 42, 1, 42, 9).Format(), new ClientCommand(CommandKind.Answer, RaceId: 1) },
        { new DuelAnswer(4, 42, 2147483647, 7, 42).Format(), new ClientCommand(CommandKind.Answer, Question: 4, RaceId: 2147483647) },
    };

    [Theory]
    [MemberData(nameof(GameMessagesRead))]
    public void The_server_reads_what_the_game_sends_into_the_same_values(string sent, ClientCommand expected)
    {
        // 42 is the id the server reads the message for. Both answers in the table carry it as
        // their second value, and once more as the fourth or the fifth.
        Assert.Equal(expected, ClientMessages.Parse(sent, 42));
    }

    [Fact]
    public void An_answer_reads_back_into_the_values_it_was_made_of()
    {
        // The samples include a negative id, zeros and ids of several digits, so that neither a
        // sign nor a length gets lost on the way.
        foreach (var answer in new[] { new DuelAnswer(0, 1, 1, 1, 2), new DuelAnswer(4, 340, 99999, 5, 340), new DuelAnswer(2, -3, 0, 0, -3) })
            Assert.Equal(answer, DuelAnswer.Parse(answer.Format()));
    }

    /// <summary>The in-process hub's race, its questions decided in turn by the players <paramref name="decided"/> names.</summary>
    private static Race RaceOf(int id, int first, string firstName, int second, string secondName, int[] decided)
    {
        // The order matters: side 1 is index 0 and side 2 index 1, hence the "side - 1" below.
        // Decide comes first in its condition, so it runs even when the race is already over, and
        // Over never falls back to false.
        var players = new[] { new PlayerSession(first, firstName, false), new PlayerSession(second, secondName, false) };
        var race = new Race(id, players[0], players[1], Questions);
        foreach (var side in decided)
            race.Over = race.Decide(players[side - 1]) || race.Over;
        return race;
    }

    /// <summary>A friend's code as players type it: any case, spaces anywhere; look-alike letters are not in it.</summary>
    [Theory]
    [InlineData("K7M3QX", "K7M3QX")]
    [InlineData(" k7m3qx ", "K7M3QX")]
    [InlineData("k7m 3qx", "K7M3QX")]
    [InlineData("K 7 M 3 Q X", "K7M3QX")]
    [InlineData("K7M3Q", null)]
    [InlineData("K7M3QXA", null)]
    [InlineData("K7M3Q0", null)]
    [InlineData("K7M3QI", null)]
    [InlineData("", null)]
    public void A_typed_friend_code_is_read_in_any_case_with_spaces_anywhere(string typed, string? code) =>
        Assert.Equal(code, FriendMessages.Normalise(typed));
}
