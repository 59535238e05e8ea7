using Halka.Platform;

namespace Halka;

/// <summary>
/// The desktop's rewarded video: the game's own advertisement, a presentation of its features of about six seconds in
/// the window. A request loads for a moment and then has a video ready most of the time but not always, as a real ad
/// network would; the reward is reported only when the presentation has played to its end. Events come on the main
/// thread, from timers and the presentation's own frame steps.
/// </summary>
public sealed class HouseAd : IRewardedVideo
{
    /// <summary>Seconds of frame time a request takes to load.</summary>
    public const float LOAD_TIME = 1.5f;

    /// <summary>Of this many requests, all but one find a video.</summary>
    public const int FILL_ODDS = 5;

    private readonly SceneObject root;
    private bool loading;
    private bool ready;

    public HouseAd(SceneObject root) => this.root = root;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Shown;
    public event Action<string>? FailedToPlay;
    public event Action? Rewarded;
    public event Action? Closed;

    // A house ad never expires, has nothing to click through to and never leaves the game.
    public event Action Expired { add { } remove { } }
    public event Action Clicked { add { } remove { } }
    public event Action LeavingApplication { add { } remove { } }

    public bool isInitialised => true;

    /// <summary>The presentation on screen, or null.</summary>
    public HouseAdShow? showing { get; private set; }

    // Made at the first showing; the closings of the show are bound once, so a showing allocates nothing.
    private HouseAdShow? presentation;
    private Action? onRewarded;
    private Action? onClosed;

    public void Request()
    {
        if (loading || ready)
        {
            return;
        }
        loading = true;
        finishLoading ??= FinishLoading;
        UITimer.startTimerReusing(ref loadTimer, root, LOAD_TIME, 0, finishLoading);
    }

    // A request is asked for every quarter of a minute while none is ready: its countdown and action are made once.
    private UITimer? loadTimer;
    private Action? finishLoading;

    public bool HasVideo() => ready && showing == null;

    public void Show()
    {
        if (!HasVideo())
        {
            FailedToPlay?.Invoke("no video is ready");
            return;
        }
        ready = false;
        presentation ??= HouseAdShow.Build(root);
        onRewarded ??= () => Rewarded?.Invoke();
        onClosed ??= OnClosed;
        showing = presentation;
        presentation.Begin(onRewarded, onClosed);
        Shown?.Invoke();
    }

    private void OnClosed()
    {
        showing = null;
        Closed?.Invoke();
    }

    private void FinishLoading()
    {
        loading = false;
        if (Misc.getRandomBetween(1, FILL_ODDS) == 1)
        {
            FailedToLoad?.Invoke("no fill");
            return;
        }
        ready = true;
        Loaded?.Invoke();
    }
}
