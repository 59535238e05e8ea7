using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;

namespace Halka.Server.Duel;

/// <summary>
/// For finding where a duel message's time goes under load: with the environment variable HALKA_STAGE_TIMES naming a
/// file, each connection notes when an answer was read and handled and when a result or beat was queued, taken
/// from the queue and sent, as "timestamp account stage message" lines (Stopwatch ticks, the clock the load run's
/// clients read too). Off by default; a note only goes into a queue that a background thread writes out.
/// </summary>
public static class StageTimes
{
    public const string Variable = "HALKA_STAGE_TIMES";

    private static readonly ConcurrentQueue<(long At, int Account, char Stage, string Text)> Notes = new();

    private static GcPauseNotes? gcNotes;

    public static readonly bool On = Start(Environment.GetEnvironmentVariable(Variable));

    public static void Note(int account, char stage, string text) =>
        Notes.Enqueue((Stopwatch.GetTimestamp(), account, stage, text));

    /// <summary>Results and beats are the messages worth following; the rest would only swell the file.</summary>
    public static string? Followed(byte[] utf8) =>
        ReferenceEquals(utf8, DuelMessages.Beat) ? "beat"
        : utf8.Length > 7 && utf8[0] == (byte)'r' && utf8[1] == (byte)'e' ? Encoding.UTF8.GetString(utf8)
        : null;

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
