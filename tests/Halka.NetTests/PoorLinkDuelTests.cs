using System.Diagnostics;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Halka.NetTests;

/// <summary>
/// A whole duel between two games and the real server, each on a test host of its own, over wires that delay every
/// frame by 100 to 200 ms and lose 2 % of them each way, one player's wire cut in the middle of a question. What each
/// board showed is checked against the other's and against the order in which the server received the answers.
/// </summary>
public sealed partial class PoorLinkDuelTests
{
    private const int Stake = 30;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(150);
    /// <summary>How long the game waits for a beat before it connects again.</summary>
    private static readonly TimeSpan ReconnectAfter = TimeSpan.FromSeconds(6);

    private readonly ITestOutputHelper output;

    public PoorLinkDuelTests(ITestOutputHelper output) => this.output = output;

    private static long Now => TimeProvider.System.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Each case cuts one player's wire some milliseconds after a question opened on that player's board. Three seconds
    /// is a moment's dropout, which the connection rides out; eight is longer than the game waits before it connects
    /// again, so the game reconnects and resumes its race.
    /// </summary>
    [SkippableTheory]
    // Ayşe taps questions 1 and 3 sooner than the server takes an answer, so the floor's repeat has to carry them;
    // her answer to question 3 goes into the cut while Bora's reaches the server.
    [InlineData("ayse", 2, 400, 3, "-0.5,1.0,-0.3,0.2,1.2", "0.4,0.2,0.5,0.8,0.3", false)]
    // Bora answers question 2 into the cut and Ayşe only well after he is back: his answer must still get through.
    [InlineData("bora", 1, 300, 8, "0.3,20,0.2,1.0,0.4", "0.8,0.2,1.0,0.2,1.1", true)]
    public async Task A_duel_over_a_poor_link_with_an_outage_ends_alike_on_both_boards_and_gives_each_point_to_the_first_valid_answer(
        string cutPlayer, int cutQuestion, int cutAfterMs, double outageSeconds, string ayseOffsets, string boraOffsets,
        bool answerMustArrive)
    {
        NetnsSupport.Require();
        var clock = Stopwatch.StartNew();
        TimeSpan Left() => Limit > clock.Elapsed ? Limit - clock.Elapsed : TimeSpan.Zero;
        using var network = PoorLinkNetwork.Create("150+50", 2, "ayse", "bora");
        using LineProcess server = StartServer(network);
        string address = Listening().Match(await server.LineAsync(l => Listening().IsMatch(l), Left(), "listened")).Groups[1].Value;
        using LineProcess ayse = StartDuellist(network, "ayse", address, ayseOffsets);
        using LineProcess bora = StartDuellist(network, "bora", address, boraOffsets);
        LineProcess cutOff = cutPlayer == "ayse" ? ayse : bora;

        await cutOff.LineAsync(l => DuelEvent.Parse(l) is { Kind: "question" } e && e.Number("q") == cutQuestion, Left(), $"reached question {cutQuestion + 1}");
        await Task.Delay(cutAfterMs);
        long cut = Now;
        network.SetLoss(cutPlayer, 100);
        await Task.Delay(TimeSpan.FromSeconds(outageSeconds));
        network.SetLoss(cutPlayer, 2);
        long restored = Now;

        bool ayseEnded = await ayse.EndedAsync(Left());
        bool boraEnded = await bora.EndedAsync(Left());
        string transcripts = $"{ayse.Transcript}\n{bora.Transcript}\n{server.Transcript}";
        Assert.True(ayseEnded && boraEnded && ayse.ExitCode == 0 && bora.ExitCode == 0, "a duellist did not finish its duel\n" + transcripts);

        var a = Side.Of(ayse);
        var b = Side.Of(bora);
        var answers = server.Lines.Select(l => ServerAnswer.Parse(l.Text)).OfType<ServerAnswer>().ToList();
        string because = "\n" + transcripts;

        // Each stake once: taken at the start, kept through the outage, and the win paid once.
        foreach (Side side in new[] { a, b })
        {
            Assert.True(side.Races.Count == 1, $"{side.Name} played races {string.Join(",", side.Races)}{because}");
            Assert.All(side.GoldInDuel, gold => Assert.Equal(side.GoldBefore - Stake, gold));
            Assert.Equal(side.Won ? side.GoldBefore + Stake : side.GoldBefore - Stake, side.GoldAfter);
        }

        // The same result on both boards, question by question.
        Assert.True(a.Won != b.Won, $"both boards say {(a.Won ? "won" : "lost")}{because}");
        Assert.Equal(a.Score, (b.Score.Theirs, b.Score.Mine));
        Assert.Equal(a.Winners, b.Winners);

        // Each point to the first answer the server took for that question, whoever tapped first on the boards.
        int race = a.Races[0];
        for (int q = 0; q < a.Winners.Count; q++)
        {
            ServerAnswer? first = answers.FirstOrDefault(x => x.Race == race && x.Question == q && !x.Early);
            Assert.True(first?.Account == a.Winners[q], $"question {q + 1} went to {a.Winners[q]}, the first valid answer was {first}{because}");
        }

        // The floor ignores an honest player's quick answer once at most: the repeat as the floor passes is taken.
        foreach (var ignored in answers.Where(x => x.Early).GroupBy(x => (x.Question, x.Account)))
        {
            Assert.True(ignored.Count() == 1, $"question {ignored.Key.Question + 1}: {ignored.Count()} answers of account {ignored.Key.Account} under the floor{because}");
        }

        // The cut player's board warns while the wire is down and stops once beats come again, on a new connection
        // when the cut outlasted the game's wait for a beat.
        Side cutSide = cutPlayer == "ayse" ? a : b;
        DuelEvent? warned = cutSide.Events.LastOrDefault(e => e.Kind == "warning" && e.At <= restored);
        DuelEvent? cleared = cutSide.Events.FirstOrDefault(e => e is { Kind: "warning", Text: "off" } && e.At >= restored);
        Assert.True(warned?.Text == "on", $"no connection warning as the outage ended{because}");
        Assert.True(cleared != null, $"the connection warning stayed on{because}");
        if (outageSeconds > ReconnectAfter.TotalSeconds)
        {
            Assert.True(cutSide.Connections >= 2, $"{cutPlayer} never connected again{because}");
        }
        if (answerMustArrive)
        {
            int id = cutSide.Id;
            Assert.True(answers.Any(x => x.Question == cutQuestion && x.Account == id), $"{cutPlayer}'s answer to question {cutQuestion + 1} never reached the server{because}");
        }

        output.WriteLine($"duels completed: 1 of 1 ({a.Score.Mine}:{a.Score.Theirs} for {(a.Won ? "ayse" : "bora")})");
        output.WriteLine($"stakes taken: ayse {a.GoldBefore}->{string.Join("/", a.GoldInDuel)}->{a.GoldAfter}, bora {b.GoldBefore}->{string.Join("/", b.GoldInDuel)}->{b.GoldAfter}");
        output.WriteLine($"results agreeing: winners by question {string.Join(",", a.Winners)} on both boards (ayse {a.Id}, bora {b.Id})");
        output.WriteLine($"answers the server received: {string.Join(" ", answers.Select(x => $"q{x.Question + 1}:{x.Account}@{x.Ms}{(x.Early ? "(early)" : "")}"))}");
        output.WriteLine($"{cutPlayer} cut {outageSeconds} s: warning shown {warned!.At - cut} ms after the cut, hidden {cleared!.At - restored} ms after the wire came back");
        output.WriteLine($"connections: ayse {a.Connections}, bora {b.Connections}; warnings: ayse {a.Events.Count(e => e is { Kind: "warning", Text: "on" })}, bora {b.Events.Count(e => e is { Kind: "warning", Text: "on" })}");
        foreach (DuelEvent e in cutSide.Events.Concat(cutSide == a ? b.Events : a.Events).Where(e => e.At >= cut - 2000 && e.At <= restored + 8000 && e.Kind != "log").OrderBy(e => e.At))
        {
            output.WriteLine($"  {(cutSide.Events.Contains(e) ? cutPlayer : "other")} {e.At - cut:+0;-0} ms: {e.Kind} {e.Text}");
        }
        foreach (var (at, text) in server.Lines.Where(l => l.At >= cut - 2000 && l.At <= restored + 8000 && !l.Text.Contains("ActionEndpoint", StringComparison.Ordinal)))
        {
            output.WriteLine($"  server {at - cut:+0;-0} ms: {text}");
        }
    }

    private static LineProcess StartServer(PoorLinkNetwork network)
    {
        var info = PoorLinkNetwork.InNamespace(network.ServerNamespace, "dotnet", Path.Combine(AppContext.BaseDirectory, "Halka.Server.dll"),
            "--urls", $"http://{network.ServerAddress}:0", "--data-dir", Directory.CreateTempSubdirectory("halka-pl-srv-").FullName, "--bot-after", "0");
        // The hub's receive order is a debug line, one per answer, on the console alone.
        info.Environment["Logging__LogLevel__Halka.Server.Duel.DuelHub"] = "Debug";
        return new LineProcess("server", info);
    }

    private static LineProcess StartDuellist(PoorLinkNetwork network, string name, string server, string offsets) =>
        new(name, PoorLinkNetwork.InNamespace(network.NamespaceOf(name), "dotnet", Path.Combine(AppContext.BaseDirectory, "Halka.Duellist.dll"),
            server, Directory.CreateTempSubdirectory($"halka-pl-{name}-").FullName, name, offsets, Limit.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex Listening();
}
