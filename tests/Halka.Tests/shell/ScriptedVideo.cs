using Halka.Platform;

namespace Halka.Tests.shell;

/// <summary>A video service the test drives: it is ready when told, counts what it was asked, and reports the reward on cue.</summary>
public sealed class ScriptedVideo : IRewardedVideo
{
    public bool Ready { get; set; }
    public int Requests { get; private set; }
    public int Shows { get; private set; }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Expired;
    public event Action? Shown;
    public event Action? Clicked;
    public event Action<string>? FailedToPlay;
    public event Action? Rewarded;
    public event Action? Closed;
    public event Action? LeavingApplication;

    public bool isInitialised => true;

    public void Request() => Requests++;

    public bool HasVideo() => Ready;

    public void Show()
    {
        Shows++;
        Ready = false;
        Shown?.Invoke();
    }

    public void Reward() => Rewarded?.Invoke();

    /// <summary>Raises every other event once, as a busy ad network might.</summary>
    public void Chatter()
    {
        Loaded?.Invoke();
        FailedToLoad?.Invoke("test");
        Expired?.Invoke();
        Clicked?.Invoke();
        FailedToPlay?.Invoke("test");
        Closed?.Invoke();
        LeavingApplication?.Invoke();
    }
}
