/*
 * Drives the in-game video ad through a headless host and checks its event order, its countdown,
 * the reuse of its overlay and when it pays. Ready boots a game and returns the host, the ad and a
 * list to which the ad's events add their names; four tests show the ad from there and move time
 * by hand, while the last one counts loads and failures itself. The ad is reached through static
 * state in Engine, so each test body runs inside HeadlessHost.InFreshGame.
 */
using Halka.Headless;
using Halka.Platform;
using Halka.Tests.game;

namespace Halka.Tests.shell;

public sealed class HouseAdTests
{
    /// <summary>A booted game, its house ads asked for a video until one is ready.</summary>
    private static (HeadlessHost, HouseAd, List<string>) Ready()
    {
        HeadlessHost host = BoardSession.Boot();
        var ad = (HouseAd)Engine.rewardedVideo!;
        var events = new List<string>();
        ad.Rewarded += () => events.Add("rewarded");
        ad.Closed += () => events.Add("closed");
        ad.Shown += () => events.Add("shown");
        host.Advance(GameDurations.FirstAdRequest);
        // A request may find no video, so one is not enough; the bound of 50 turns a service that
        // never fills into a failed assert instead of an endless loop.
        for (int tries = 0; !ad.HasVideo() && tries < 50; tries++)
        {
            ad.Request();
            host.Advance(HouseAd.LOAD_TIME + 0.1f);
        }
        Assert.True(ad.HasVideo());
        return (host, ad, events);
    }

    [Fact]
    public void The_presentation_pays_only_when_played_to_its_end() => HeadlessHost.InFreshGame(static () =>
    {
        (HeadlessHost host, HouseAd ad, List<string> events) = Ready();
        ad.Show();
        Assert.False(ad.HasVideo());
        Assert.Equal("Ödül: 6 sn", ad.showing!.countdownText);
        // The countdown rounds up: 3.1 s into a showing of 6 leaves 2.9, shown as 3. Three more
        // seconds make 6.1, past the reward but before the close, which comes within the second
        // after.
        host.Advance(3.1f);
        Assert.Equal("Ödül: 3 sn", ad.showing!.countdownText);
        Assert.Equal(new[] { "shown" }, events);
        host.Advance(3f);
        Assert.Equal(new[] { "shown", "rewarded" }, events);
        host.Advance(1f);
        Assert.Equal(new[] { "shown", "rewarded", "closed" }, events);
        Assert.Null(ad.showing);
    });

    [Fact]
    public void The_cross_ends_it_early_without_a_reward_and_the_game_beneath_takes_no_touch() => HeadlessHost.InFreshGame(static () =>
    {
        (HeadlessHost host, HouseAd ad, List<string> events) = Ready();
        ad.Show();
        host.Step();
        // Aims at the menu button under the overlay; a touch that got through would make gameGroup
        // active.
        host.TapOn(MainMenu.playButton);
        Assert.False(Game.gameGroup.activeSelf);
        SceneObject cross = host.FindBySprite("infobuttoncross", o => o.parent == ad.showing!.overlay);
        // Waiting 8 s outlasts a full showing, so a reward still pending after the early close
        // would turn up in the list.
        host.TapOn(cross).Advance(8f);
        Assert.Equal(new[] { "shown", "closed" }, events);
    });

    [Fact]
    public void A_later_showing_plays_again_from_its_start_on_the_same_overlay_and_its_cross_still_works() => HeadlessHost.InFreshGame(static () =>
    {
        (HeadlessHost host, HouseAd ad, List<string> events) = Ready();
        ad.Show();
        SceneObject first = ad.showing!.overlay;
        host.Advance(HouseAdShow.DURATION + 1);
        Assert.Null(ad.showing);
        Assert.False(first.activeInHierarchy);
        while (!ad.HasVideo())
        {
            ad.Request();
            host.Advance(HouseAd.LOAD_TIME + 0.1f);
        }
        events.Clear();
        ad.Show();
        Assert.Same(first, ad.showing!.overlay);
        Assert.True(first.activeInHierarchy);
        // The overlay is kept between showings, so it has to be made active again and stand last
        // among its siblings each time.
        Assert.Same(first, first.parent!.children[^1]);
        Assert.Equal("Ödül: 6 sn", ad.showing.countdownText);
        host.Advance(2.1f);
        Assert.Equal("Ödül: 4 sn", ad.showing.countdownText);
        SceneObject cross = host.FindBySprite("infobuttoncross", o => o.parent == first);
        host.TapOn(cross).Advance(1f);
        Assert.Equal(new[] { "shown", "closed" }, events);
        Assert.False(first.activeInHierarchy);
    });

    [Fact]
    public void Escape_means_nothing_to_a_closed_presentation_and_still_ends_a_later_showing() => HeadlessHost.InFreshGame(static () =>
    {
        (HeadlessHost host, HouseAd ad, List<string> events) = Ready();
        ad.Show();
        host.Advance(HouseAdShow.DURATION + 1);
        host.PressKey("Escape").Advance(GameDurations.MessageOpen);
        Assert.Null(BoardSession.MessageText);
        Assert.Equal(new[] { "shown", "rewarded", "closed" }, events);

        while (!ad.HasVideo())
        {
            ad.Request();
            host.Advance(HouseAd.LOAD_TIME + 0.1f);
        }
        events.Clear();
        ad.Show();
        // Unlike the press above, this one comes a second into a running showing, so it closes the
        // ad, forfeits the reward and brings up the message about it.
        host.Advance(1f).PressKey("Escape").Advance(GameDurations.MessageOpen);
        Assert.Null(ad.showing);
        Assert.Equal(HouseAdShow.REWARD_LOST, BoardSession.MessageText);
        Assert.Equal(new[] { "shown", "closed" }, events);
    });

    [Fact]
    public void Most_requests_find_a_video_and_some_do_not() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = BoardSession.Boot().Advance(GameDurations.FirstAdRequest);
        var ad = (HouseAd)Engine.rewardedVideo!;
        int filled = 0;
        int failed = 0;
        ad.Loaded += () => filled++;
        ad.FailedToLoad += _ => failed++;
        // Seeded after the boot, so that the sequence of draws starts here and the counts below
        // repeat from run to run.
        Misc.random = new Random(7);
        for (int i = 0; i < 60; i++)
        {
            if (ad.HasVideo())
            {
                ad.Show();
                host.Advance(HouseAdShow.DURATION + 1);
            }
            ad.Request();
            host.Advance(HouseAd.LOAD_TIME + 0.1f);
        }
        // Demands at least one failure and strictly fewer failures than loads.
        Assert.InRange(failed, 1, filled - 1);
    });
}
