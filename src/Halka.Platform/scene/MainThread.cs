using System.Collections.Concurrent;

namespace Halka.Platform;

/// <summary>
/// Continuations of background work (network replies, socket events) wait here and run on the main thread
/// between the frame's input and its components' steps.
/// </summary>
public sealed class MainThread
{
    private readonly ConcurrentQueue<Action> queue = new();

    public void Post(Action action) => queue.Enqueue(action);

    /// <summary>Awaited after background work, carries on with the rest of the method on the main thread between frames.</summary>
    public MainThreadHop Resume() => new(this);

    public int pending => queue.Count;

    internal void RunPending()
    {
        // Only what was queued before this frame's turn runs now; work queued meanwhile waits for the next frame.
        int count = queue.Count;
        for (int i = 0; i < count && queue.TryDequeue(out Action? action); i++)
        {
            action();
        }
    }
}
