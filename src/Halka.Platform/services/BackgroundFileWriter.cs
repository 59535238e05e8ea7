using System.Buffers;

namespace Halka.Platform;

/// <summary>
/// Writes the latest content handed to it into one file through <see cref="AtomicFile"/>, on a thread of its own, so
/// that the synced write never holds up a frame. Content handed over while a write is under way replaces what waits
/// (the last hand-over wins, a burst makes one or two writes). <see cref="Flush"/> waits until all handed over so far
/// is on the disk. The thread starts with the first hand-over and ends after a while with nothing to write; the next
/// hand-over starts it again. Its buffers are kept and reused, so a hand-over allocates nothing once they are grown.
/// </summary>
public sealed class BackgroundFileWriter
{
    private static readonly TimeSpan IdleEnd = TimeSpan.FromSeconds(10);

    private readonly object gate = new();
    private readonly string path;
    private readonly bool ownerOnly;
    private readonly string what;
    private ArrayBufferWriter<byte> waiting = new(4096);
    private ArrayBufferWriter<byte> writing = new(4096);
    private long handed;
    private long written;
    private bool running;

    /// <param name="what">Names the file in the log line of a failed write.</param>
    public BackgroundFileWriter(string path, bool ownerOnly, string what)
    {
        this.path = path;
        this.ownerOnly = ownerOnly;
        this.what = what;
    }

    /// <summary>Copies the file's next content to be written soon; returns at once.</summary>
    public void Hand(ReadOnlySpan<byte> content)
    {
        lock (gate)
        {
            waiting.ResetWrittenCount();
            waiting.Write(content);
            handed++;
            if (running)
            {
                Monitor.PulseAll(gate);
                return;
            }
            running = true;
        }
        new Thread(Run) { IsBackground = true, Name = $"{what} writer" }.Start();
    }

    /// <summary>Waits until every content handed over before the call is written (or its write has failed and been logged).</summary>
    public void Flush()
    {
        lock (gate)
        {
            long target = handed;
            while (written < target)
            {
                Monitor.Wait(gate);
            }
        }
    }

    private void Run()
    {
        while (true)
        {
            long taken;
            lock (gate)
            {
                while (written == handed)
                {
                    if (!Monitor.Wait(gate, IdleEnd) && written == handed)
                    {
                        running = false;
                        return;
                    }
                }
                (waiting, writing) = (writing, waiting);
                taken = handed;
            }
            try
            {
                AtomicFile.Replace(path, writing.WrittenSpan, ownerOnly);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Engine.log.Write($"cannot save {what} {path}: {e.Message}");
            }
            lock (gate)
            {
                written = taken;
                Monitor.PulseAll(gate);
            }
        }
    }
}
