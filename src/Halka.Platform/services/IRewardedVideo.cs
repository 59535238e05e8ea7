namespace Halka.Platform;

/// <summary>
/// A rewarded-video service: loads a video in the background, says whether one is ready, shows it and reports the
/// reward when it has been watched. Every event reaches the game on the main thread.
/// </summary>
public interface IRewardedVideo
{
    event Action Loaded;
    event Action<string> FailedToLoad;
    event Action Expired;
    event Action Shown;
    event Action Clicked;
    event Action<string> FailedToPlay;
    event Action Rewarded;
    event Action Closed;
    event Action LeavingApplication;

    bool isInitialised { get; }

    void Request();

    bool HasVideo();

    void Show();
}
