using System.Runtime.CompilerServices;

namespace Halka.Platform;

/// <summary>The awaitable of <see cref="MainThread.Resume"/>: never complete at once, its continuation is queued for the main thread.</summary>
public readonly struct MainThreadHop : INotifyCompletion
{
    private readonly MainThread target;

    public MainThreadHop(MainThread target) => this.target = target;

    public MainThreadHop GetAwaiter() => this;

    // The name the compiler looks for on an awaiter.
#pragma warning disable IDE1006
    public bool IsCompleted => false;
#pragma warning restore IDE1006

    public void OnCompleted(Action continuation) => target.Post(continuation);

    public void GetResult()
    {
    }
}
