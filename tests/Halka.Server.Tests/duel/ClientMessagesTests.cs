using Halka.Server.Duel.Protocol;

namespace Halka.Server.Tests.Duel;

/// <summary>The rules both hubs hold a client's message to, as the message's text becomes a command or nothing.</summary>
public class ClientMessagesTests
{
    private const int Sender = 42;

    public static TheoryData<string, ClientCommand?> Messages => new()
    {
        { "changename; Ayse ", new ClientCommand(CommandKind.ChangeName, "Ayse") },
        { "changename;ab", new ClientCommand(CommandKind.ChangeName) },
        { "changename;Bilgisayar", new ClientCommand(CommandKind.ChangeName) },
        { "changename;a;b", null },
        { "join;0;tr", new ClientCommand(CommandKind.Join) },
        { "join;1;en", null },
        { "join", null },
        { "leave", new ClientCommand(CommandKind.Leave) },
        { "leave;x", null },
        { "retreat", new ClientCommand(CommandKind.Retreat) },
        { "retreat;now", null },
        { "answer;4;42;7;42;43", new ClientCommand(CommandKind.Answer, Question: 4, RaceId: 7) },
        { "answer;0;+42;7;1;2", new ClientCommand(CommandKind.Answer, RaceId: 7) },
        // The players' ids at the end only echo the start: not read, so not checked.
        { "answer;1;42;7;x;", new ClientCommand(CommandKind.Answer, Question: 1, RaceId: 7) },
        { "changename;", new ClientCommand(CommandKind.ChangeName) },
        // Someone else's id, a question out of range, a field that is not a number, a field too few.
        { "answer;0;43;7;42;43", null },
        { "answer;5;42;7;42;43", null },
        { "answer;-1;42;7;42;43", null },
        { "answer;x;42;7;42;43", null },
        { "answer;0;42;7;42", null },
        { "Welcome", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_message_becomes_its_command_or_is_ignored(string text, ClientCommand? expected)
    {
        Assert.Equal(expected, ClientMessages.Parse(text, Sender));
    }
}
