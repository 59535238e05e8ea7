using System.Collections.Concurrent;
using System.Diagnostics;

namespace Halka.Bench.ServerLoad;

/// <summary>
/// The echo baseline's side of the stage times: with the environment variable HALKA_STAGE_TIMES naming a file, it
/// notes when an answer was read and its echo sent, as "timestamp account stage message" lines (Stopwatch ticks, the
/// clock the clients read too), with its collections and thread pool backlog. The duel server keeps no such file:
/// its answer-to-result time and its collections are metrics (see the server's README).
/// </summary>
public static class StageTimes
{
    public const string Variable = "HALKA_STAGE_TIMES";

    private static readonly ConcurrentQueue<(long At, int Account, char Stage, string Text)> Notes = new();

    private static GcPauseNotes? gcNotes;

    public static readonly bool On = Start(Environment.GetEnvironmentVariable(Variable));

    public static void Note(int account, char stage, string text) =>
        Notes.Enqueue((Stopwatch.GetTimestamp(), account, stage, text));

    private static bool Start(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return false;
        gcNotes = new GcPauseNotes((at, what) => Notes.Enqueue((at, 0, 'G', what)));
        var thread = new Thread(() => Write(path)) { IsBackground = true, Name = "stage times" };
        thread.Start();
        return true;
    }

    private static void Write(string path)
    {
        using var file = new StreamWriter(path, false);
        for (var i = 0; ; i++)
        {
            // The thread pool's backlog every 10 ms, to tell a starved pool from a slow hub.
            Thread.Sleep(10);
            Note(ThreadPool.ThreadCount, 'P', ThreadPool.PendingWorkItemCount.ToString());
            if (i % 20 != 0)
                continue;
            while (Notes.TryDequeue(out var note))
                file.Write($"{note.At} {note.Account} {note.Stage} {note.Text}\n");
            file.Flush();
        }
    }
}
