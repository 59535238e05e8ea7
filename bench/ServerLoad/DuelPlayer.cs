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
    private string[]? start;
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

    public void OnMessage(string text)
    {
        var fields = text.Split(';');
        lock (gate)
        {
            switch (fields[0])
            {
                case "start":
                    start = fields;
                    Open(0);
                    return;
                case "result":
                    ClientStages.Note(Id, 'R', text);
                    OnResult(text, fields);
                    return;
                case "youwin":
                    Interlocked.Increment(ref surprises);
                    return;
                case "norace":
                    // Every connection is told whether the server runs a race of its player; these start afresh.
                    return;
            }
        }
        lobby.Writer.TryWrite(text);
    }

    private void OnResult(string text, string[] fields)
    {
        if (start == null || fields[1] != start[1])
        {
            Interlocked.Increment(ref surprises);
            return;
        }
        var decided = fields.Skip(2).TakeWhile(w => w != "0").Count();
        if (decided <= current)
            return;
        if (decided != current + 1)
            Interlocked.Increment(ref surprises);
        if (answerSentAt != 0)
            latencies.Add(LoadSocket.MillisecondsSince(answerSentAt));
        answerSentAt = 0;
        var wins = fields.Skip(2).GroupBy(w => w).Where(g => g.Key != "0").Max(g => g.Count());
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
            if (current != question || start == null)
                return;
            answer = $"answer;{question};{Id};{start[1]};{start[2]};{start[4]}";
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
