using System.Threading.Channels;

namespace Halka.Bench.ServerLoad;

/// <summary>
/// A simulated player of the duel: names itself, joins, and races like the game's board does, answering each open
/// question after a short think and repeating the answer every second until a "result" decides it.
/// </summary>
public sealed class DuelPlayer
{
    /// <summary>How long a player takes to spell an answer, so that the run lasts through many heartbeats.</summary>
    public const int ThinkMinMs = 300;
    public const int ThinkMaxMs = 2500;

    private readonly object gate = new();
    private readonly Channel<string> lobby = Channel.CreateUnbounded<string>();
    private readonly Latencies latencies;
    private readonly TaskCompletionSource<string> finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    // The race's id and its players' ids, from its "start"; null before it.
    private string? raceId;
    private string? player1;
    private string? player2;
    private int current = -1;
    private long answerSentAt;
    private int repeats;
    private int surprises;

    public DuelPlayer(int id, string confirmation, Latencies latencies)
    {
        Id = id;
        Confirmation = confirmation;
        this.latencies = latencies;
    }

    public int Id { get; }
    public string Confirmation { get; }
    public LoadSocket Socket { get; } = new();
    public int Repeats => Volatile.Read(ref repeats);
    public int Surprises => Volatile.Read(ref surprises);

    /// <summary>Completes with the final "result" once one player of the race has three points.</summary>
    public Task<string> Finished => finished.Task;

    public async Task ExpectAsync(string message, CancellationToken cancel)
    {
        var got = await lobby.Reader.ReadAsync(cancel);
        if (got != message)
            throw new InvalidOperationException($"player {Id} expected {message}, got {got}");
    }

    /// <summary>
    /// Reads only what a player needs of each message, without splitting it: the generator reads 10,000 clients'
    /// messages, and a split of every 21-field "start" was its own bottleneck in the burst of starts.
    /// </summary>
    public void OnMessage(string text)
    {
        var kind = Field(text, 0);
        lock (gate)
        {
            if (kind.SequenceEqual("start"))
            {
                raceId = Field(text, 1).ToString();
                player1 = Field(text, 2).ToString();
                player2 = Field(text, 4).ToString();
                Open(0);
                return;
            }
            if (kind.SequenceEqual("result"))
            {
                ClientStages.Note(Id, 'R', text);
                OnResult(text);
                return;
            }
            if (kind.SequenceEqual("youwin"))
            {
                Interlocked.Increment(ref surprises);
                return;
            }
            // Every connection is told whether the server runs a race of its player; these start afresh.
            if (kind.SequenceEqual("norace"))
                return;
        }
        lobby.Writer.TryWrite(text);
    }

    /// <summary>The field at <paramref name="index"/> of a ";"-separated text, empty when it has fewer.</summary>
    public static ReadOnlySpan<char> Field(string text, int index)
    {
        var rest = text.AsSpan();
        for (var i = 0; i < index; i++)
        {
            var at = rest.IndexOf(';');
            if (at < 0)
                return ReadOnlySpan<char>.Empty;
            rest = rest[(at + 1)..];
        }
        var end = rest.IndexOf(';');
        return end < 0 ? rest : rest[..end];
    }

    /// <summary>How many questions of a result are decided (those before the first "0"), and the best score among them.</summary>
    public static (int Decided, int BestScore) Tally(string result)
    {
        Span<int> winners = stackalloc int[8];
        var decided = 0;
        while (decided < winners.Length && Field(result, decided + 2) is var field && !field.IsEmpty && !field.SequenceEqual("0"))
            winners[decided++] = int.Parse(field);
        var best = 0;
        for (var i = 0; i < decided; i++)
        {
            var score = 0;
            for (var j = 0; j < decided; j++)
                if (winners[j] == winners[i])
                    score++;
            if (winners[i] > 0)
                best = Math.Max(best, score);
        }
        return (decided, best);
    }

    private void OnResult(string text)
    {
        if (raceId == null || !Field(text, 1).SequenceEqual(raceId))
        {
            Interlocked.Increment(ref surprises);
            return;
        }
        var (decided, wins) = Tally(text);
        if (decided <= current)
            return;
        if (decided != current + 1)
            Interlocked.Increment(ref surprises);
        if (answerSentAt != 0)
            latencies.Add(LoadSocket.MillisecondsSince(answerSentAt));
        answerSentAt = 0;
        if (wins >= 3)
        {
            current = int.MaxValue;
            finished.TrySetResult(text);
            return;
        }
        Open(decided);
    }

    private void Open(int question)
    {
        current = question;
        _ = AnswerAsync(question);
    }

    private async Task AnswerAsync(int question)
    {
        await Task.Delay(Random.Shared.Next(ThinkMinMs, ThinkMaxMs));
        string answer;
        lock (gate)
        {
            // A question opens only after the start, so the race's fields are there.
            if (current != question || raceId == null)
                return;
            answer = $"answer;{question};{Id};{raceId};{player1};{player2}";
            answerSentAt = LoadSocket.Now;
        }
        ClientStages.Note(Id, 'a', answer);
        await Socket.SendAsync(answer);
        ClientStages.Note(Id, 'A', answer);
        while (true)
        {
            await Task.Delay(1000);
            lock (gate)
                if (current != question)
                    return;
            Interlocked.Increment(ref repeats);
            await Socket.SendAsync(answer);
        }
    }
}
