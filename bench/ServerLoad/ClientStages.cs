using System.Collections.Concurrent;
using System.Diagnostics;

namespace Halka.Bench.ServerLoad;

/// <summary>
/// The clients' side of the stage times (see the server's StageTimes): when an answer went into the send, when the
/// send was through and when a reply was read, on the same clock as the server's notes; written out after each run.
/// </summary>
public static class ClientStages
{
    private static readonly ConcurrentQueue<(long At, int Account, char Stage, string Text)> Notes = new();

    private static GcPauseNotes? gcNotes;

    public static bool On { get; private set; }

    /// <summary>Starts the notes, with the generator's own collections and thread pool backlog every 10 ms.</summary>
    public static void Start()
    {
        On = true;
        gcNotes = new GcPauseNotes((at, what) => Notes.Enqueue((at, 0, 'G', what)));
        new Thread(() =>
        {
            while (true)
            {
                Thread.Sleep(10);
                Note(ThreadPool.ThreadCount, 'P', ThreadPool.PendingWorkItemCount.ToString());
            }
        }) { IsBackground = true }.Start();
    }

    public static void Note(int account, char stage, string text)
    {
        if (On)
            Notes.Enqueue((Stopwatch.GetTimestamp(), account, stage, text));
    }

    public static void WriteTo(string path)
    {
        using var file = new StreamWriter(path, false);
        while (Notes.TryDequeue(out var note))
            file.Write($"{note.At} {note.Account} {note.Stage} {note.Text}\n");
    }
}
