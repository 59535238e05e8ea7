/*
 * Checks that a watched video pays exactly once, whether the reward comes from the service's
 * report or from the time spent away, and how the game asks for videos and shows that one is
 * ready. ScriptedVideo is put into Engine before the boot, so the test decides when a video is
 * ready and when its reward is reported. The payment tests start from Watching, then combine
 * Pause, a move of the clock, Resume and Video.Reward in different orders. The others boot their
 * own game and read Init's counter, flag and pulse or the message on screen.
 */
using Halka.Headless;
using Halka.Platform;
using Halka.Tests.game;

namespace Halka.Tests.shell;

/// <summary>The rewarded video's two reward paths, checked with a video the test drives and a clock it moves.</summary>
public sealed class RewardedVideoTests
{
    /// <summary>
    /// Works only in a game booted with a ScriptedVideo; with another service the cast throws.
    /// </summary>
    private static ScriptedVideo Video => (ScriptedVideo)Engine.rewardedVideo!;

    /// <summary>The board with a video ready; the gift button pressed; the counter of rewards paid.</summary>
    private static (HeadlessHost, List<int>) Watching()
    {
        HeadlessHost host = BoardSession.Boot(before: () =>
        {
            Engine.rewardedVideo = new ScriptedVideo { Ready = true };
            PrefManager.setPrefInt("firsthelp", 1);
        });
        BoardSession.EnterBoard(host).Advance(1f);
        var paid = new List<int>();
        host.TapOn(Game.giftButton);
        Assert.Equal(1, Video.Shows);
        // Replaced after the tap, so that a payment adds to the list instead of revealing a letter
        // as the gift button's reward does.
        Init.rewardAction = () => paid.Add(1);
        return (host, paid);
    }

    /// <summary>
    /// Only queues the event and runs no step, unlike Resume.
    /// </summary>
    private static void Pause(HeadlessHost host) => host.Scene.Enqueue(new InputEvent(InputKind.Paused, default));

    private static void Resume(HeadlessHost host)
    {
        host.Scene.Enqueue(new InputEvent(InputKind.Resumed, default));
        host.Step();
    }

    [Fact]
    public void A_report_before_the_resume_pays_once_and_the_resume_skips_the_time() => HeadlessHost.InFreshGame(static () =>
    {
        (HeadlessHost host, List<int> paid) = Watching();
        Pause(host);
        Video.Reward();
        // Thirty seconds would be enough for the time path to pay as well, so the single payment
        // shows that the earlier report rules it out.
        host.Clock.Advance(TimeSpan.FromSeconds(30));
        Resume(host);
        Assert.Single(paid);
        Assert.Contains(host.Log.lines, l => l.EndsWith("Reward Given Via Callback"));
        Assert.DoesNotContain(host.Log.lines, l => l.EndsWith("Reward Given Via Time"));
    });

    [Fact]
    public void A_resume_after_12_seconds_pays_by_the_time_and_a_later_report_is_ignored() => HeadlessHost.InFreshGame(static () =>
    {
        (HeadlessHost host, List<int> paid) = Watching();
        Pause(host);
        // Together with the 5 s test this brackets the limit: an absence of 12 s pays without a
        // report, one of 5 s does not.
        host.Clock.Advance(TimeSpan.FromSeconds(12));
        Resume(host);
        Assert.Single(paid);
        Video.Reward();
        Assert.Single(paid);
        Assert.Contains(host.Log.lines, l => l.EndsWith("Reward Given Via Time"));
    });

    [Fact]
    public void A_resume_after_5_seconds_pays_nothing_and_a_later_report_still_pays() => HeadlessHost.InFreshGame(static () =>
    {
        (HeadlessHost host, List<int> paid) = Watching();
        Pause(host);
        host.Clock.Advance(TimeSpan.FromSeconds(5));
        Resume(host);
        Assert.Empty(paid);
        // The short absence must leave the reward open, since the report may arrive after the
        // resume.
        Video.Reward();
        Assert.Single(paid);
    });

    [Fact]
    public void The_gift_letter_is_revealed_once_and_free() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = BoardSession.Boot(before: () =>
        {
            Engine.rewardedVideo = new ScriptedVideo { Ready = true };
            PrefManager.setPrefInt("firsthelp", 1);
        });
        BoardSession.EnterBoard(host).Advance(1f);
        host.TapOn(Game.giftButton);
        Video.Reward();
        // Raises the service's remaining events after the reward; none of them may reveal a second
        // letter. The unchanged 500 gold shows that the hint cost nothing.
        Video.Chatter();
        Assert.Equal(1, Game.hintLetters.Count(h => h));
        Assert.Equal(500, Pref.getGold());
        Assert.Contains(host.Log.lines, l => l == "OnRewardedVideoExpiredEvent");
    });

    [Fact]
    public void Without_a_video_checkAds_asks_on_every_15th_call_and_at_once_after_a_show() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = BoardSession.Boot(before: () => Engine.rewardedVideo = new ScriptedVideo());
        host.Advance(GameDurations.FirstAdRequest);
        Assert.Equal(1, Video.Requests);
        // Stops 0.05 s after the first check, so each whole second added from here crosses exactly
        // one more call of checkAds.
        host.Advance(GameDurations.FirstAdCheck - GameDurations.FirstAdRequest + 0.05f);
        Assert.Equal(1, Init.adCounter);
        for (int call = 2; call <= 14; call++)
        {
            host.Advance(1f);
        }
        Assert.Equal(14, Init.adCounter);
        Assert.Equal(1, Video.Requests);
        // The 15th call asks for a video and sets the counter back to 0; the 14 before it only
        // counted.
        host.Advance(1f);
        Assert.Equal(2, Video.Requests);
        Assert.Equal(0, Init.adCounter);

        // A counter already beyond 15 makes the very next call ask, without waiting for more
        // calls.
        Init.adCounter = 100;
        Init.checkAds();
        Assert.Equal(3, Video.Requests);
    });

    [Fact]
    public void The_gift_button_pulses_while_a_video_is_ready_and_rests_at_scale_1_without_one() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = BoardSession.Boot(before: () => Engine.rewardedVideo = new ScriptedVideo());
        host.Advance(3f);
        Assert.Null(Init.swingScaler);
        Video.Ready = true;
        host.Advance(1f);
        UISwingScaler? pulse = Init.swingScaler;
        Assert.NotNull(pulse);
        Assert.True(Init.adPresent);
        host.Advance(2f);
        // Later checks must keep the running pulse; adding a new one each second would stack
        // scalers on the button.
        Assert.Same(pulse, Init.swingScaler);
        Assert.Single(Game.giftButton.GetComponents<UISwingScaler>());
        Video.Ready = false;
        host.Advance(1f);
        Assert.False(Init.adPresent);
        Assert.Null(Init.swingScaler);
        Assert.Equal(1, Game.giftButton.localScaleXY.X);
        // One more second shows that the scale stays at 1, which a pulse still running would
        // change.
        host.Advance(1f);
        Assert.Equal(1, Game.giftButton.localScaleXY.X);
    });

    [Fact]
    public void With_no_video_ready_the_gift_button_says_so() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = BoardSession.Boot(before: () =>
        {
            Engine.rewardedVideo = new ScriptedVideo();
            PrefManager.setPrefInt("firsthelp", 1);
        });
        BoardSession.EnterBoard(host);
        host.TapOn(Game.giftButton);
        Assert.Equal("Video Yok\nLütfen Daha Sonra Tekrar Deneyiniz", BoardSession.MessageText);
        // The press must end in the message alone, without asking the service to show anything.
        Assert.Equal(0, Video.Shows);
    });
}
