using Halka.Platform;

namespace Halka;

public sealed partial class Init
{
    /// <summary>Ticks of 100 ns after which a video shown and left pays by the time alone.</summary>
    private const long REWARD_BY_TIME_TICKS = 100_000_000;

    public static string RewardedID = BuildSettings.rewardedAdUnit;
    public static Action? rewardAction;
    public static bool adPresent;
    public static UISwingScaler? swingScaler;
    public static int adCounter;
    public static bool rewardGivenViaCallback;
    public static bool waitingForReward;
    public static bool rewardGivenViaTime;
    public static long videoStartTime;

    private static IRewardedVideo ads =>
        Engine.rewardedVideo ?? throw new InvalidOperationException("the ad service is asked for before it was set up");

    /// <summary>The ad service comes up with the build; on the desktop it is the house ads, unless the host brought its own.</summary>
    private static void setUpAdService()
    {
        Engine.rewardedVideo ??= new HouseAd(root);
        Engine.log.Write("SDK Initialized");
    }

    /// <summary>Two seconds after the build: the splash goes, the video events are handled and the first video is asked for.</summary>
    public static void initAds()
    {
        removeSplash();
        ads.Loaded += () => Engine.log.Write("OnRewardedVideoLoadedEvent");
        ads.FailedToLoad += logLoadFailure;
        ads.Expired += () => Engine.log.Write("OnRewardedVideoExpiredEvent");
        ads.Shown += () => Engine.log.Write("OnRewardedVideoShownEvent");
        ads.Clicked += () => Engine.log.Write("OnRewardedVideoClickedEvent");
        ads.FailedToPlay += error => Engine.log.Write($"OnRewardedVideoFailedToPlayEvent {error}");
        ads.Rewarded += OnRewardedVideoReceivedRewardEvent;
        ads.Closed += () => Engine.log.Write("OnRewardedVideoClosedEvent");
        ads.LeavingApplication += () => Engine.log.Write("OnRewardedVideoLeavingApplicationEvent");
        requestRewarded();
        Engine.log.Write("plugins " + (ads.isInitialised ? "True" : "False"));
    }

    // The line of the last failed load, made again only for another error: a house ad without fill fails alike every quarter minute.
    private static string? loadFailure;
    private static string loadFailureLine = "";

    private static void logLoadFailure(string error)
    {
        if (error != loadFailure)
        {
            loadFailure = error;
            loadFailureLine = $"OnRewardedVideoFailedEvent {error}";
        }
        Engine.log.Write(loadFailureLine);
    }

    public static bool hasRewarded() => ads != null && ads.HasVideo();

    /// <summary>
    /// What every video button does: without a video ready it says so; otherwise it shows one for
    /// <paramref name="reward"/> and asks for the next video at once.
    /// </summary>
    public static void watchForReward(Action reward)
    {
        if (!hasRewarded())
        {
            UIMessage.showMessage("Video Yok\nLütfen Daha Sonra Tekrar Deneyiniz");
            return;
        }
        rewardAction = reward;
        showRewarded();
        adCounter = 100;
        checkAds();
    }

    public static void requestRewarded() => ads?.Request();

    /// <summary>Keeps a video requested (every 15th call while none is ready) and the gift button pulsing while one is.</summary>
    public static void checkAds()
    {
        adCounter++;
        if (adCounter > 14)
        {
            adCounter = 0;
            if (!hasRewarded())
            {
                requestRewarded();
            }
        }
        if (!hasRewarded())
        {
            adPresent = false;
            swingScaler?.stop();
            swingScaler = null;
            if (Game.giftButton != null)
            {
                UIScaler.setScale(Game.giftButton, 1);
            }
            return;
        }
        if (!adPresent && Game.giftButton != null)
        {
            adPresent = true;
            swingScaler = UISwingScaler.swing(Game.giftButton, 0.95f, 1.05f, 1);
        }
    }

    public static void showRewarded()
    {
        rewardGivenViaCallback = false;
        waitingForReward = true;
        rewardGivenViaTime = false;
        videoStartTime = Engine.clock.now.Ticks;
        ads.Show();
    }

    /// <summary>The ad service reports the reward; it pays unless the time has paid it already.</summary>
    public static void OnRewardedVideoReceivedRewardEvent()
    {
        if (!rewardGivenViaTime)
        {
            rewardGivenViaCallback = true;
            rewardAction?.Invoke();
            Engine.log.Write("Reward Given Via Callback");
        }
        Engine.log.Write("OnRewardedVideoReceivedRewardEvent");
    }

    private static void onResume()
    {
        if (waitingForReward)
        {
            adCounter = 100;
            checkAds();
            waitingForReward = false;
            if (!rewardGivenViaCallback && Engine.clock.now.Ticks - videoStartTime > REWARD_BY_TIME_TICKS)
            {
                rewardGivenViaTime = true;
                rewardAction?.Invoke();
                Engine.log.Write("Reward Given Via Time");
            }
        }
        checkNotificationClick();
    }
}
