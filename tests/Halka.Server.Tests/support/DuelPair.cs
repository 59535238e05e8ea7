namespace Halka.Server.Tests.Support;

/// <summary>Two players who have just been given a race, with the fields of its "start".</summary>
public sealed record DuelPair(DuelClient First, DuelClient Second, string[] Start)
{
    public int RaceId => int.Parse(Start[1]);

    public static Task<DuelPair> BeginAsync(LiveServer server, string firstName, string secondName) =>
        BeginAsync(server, server, firstName, secondName);

    /// <summary>The first player on <paramref name="firstServer"/>, the second on <paramref name="secondServer"/>.</summary>
    public static async Task<DuelPair> BeginAsync(LiveServer firstServer, LiveServer secondServer, string firstName,
        string secondName)
    {
        var first = await firstServer.PlayerAsync(firstName);
        var second = await secondServer.PlayerAsync(secondName);
        await first.SendAsync("join;0;tr");
        Assert.Equal("joined", await first.NextAsync());
        await second.SendAsync("join;0;tr");
        Assert.Equal("joined", await second.NextAsync());
        var start = await first.NextAsync();
        Assert.Equal(start, await second.NextAsync());
        return new DuelPair(first, second, start.Split(';'));
    }

    /// <summary>The "answer" the game sends, built from the race's fields.</summary>
    public string Answer(int question, int claimedId) =>
        $"answer;{question};{claimedId};{RaceId};{Start[2]};{Start[4]}";

    public string Result(params int[] winners) => $"result;{RaceId};{string.Join(';', winners)}";
}
