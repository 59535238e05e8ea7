/*
 * Counts the firings of UITimer under hand-made frames, for one-shot and periodic timers,
 * stopping, reloading, a hidden widget and two actions on one timer. startTimer takes the first
 * wait and then the interval, where an interval of 0 means a single firing. Time moves only
 * through scene.Step, so the frame lengths decide in which step a timer comes due.
 */
using Halka.Platform;

namespace Halka.Tests.motion;

[Collection("Engine")]
public sealed class UITimerTests
{
    private const float Frame = 1 / 60f;

    private static (Scene, SceneObject) Setup()
    {
        Scene scene = EngineFixture.NewScene();
        return (scene, Positioner.Image(scene.root, EngineFixture.Sprite(), 1000, 1000, 0, 0));
    }

    [Fact]
    public void A_one_shot_fires_once_in_the_first_frame_at_or_past_its_time_then_is_gone()
    {
        var (scene, obj) = Setup();
        var fired = new List<long>();
        UITimer timer = UITimer.startTimer(obj, 0.1f, 0, () => fired.Add(scene.frameCount));
        for (int i = 0; i < 30; i++)
        {
            scene.Step(0.03f);
        }
        // The time is 0.09 s after frame 3 and 0.12 s after frame 4, the first at or past 0.1.
        Assert.Equal(new long[] { 4 }, fired);
        // The == operator reports a removed timer as null although the variable still holds the
        // object, so Assert.Null(timer) would fail here.
        Assert.True(timer == null);
        Assert.Null(obj.GetComponent<UITimer>());

        // Gone from its object, the old timer still answers calls, which must not bring it back.
        timer!.reloadTimer(1);
        timer.stopTimer();
        scene.Step(2);
        Assert.Single(fired);
    }

    [Fact]
    public void A_periodic_timer_does_not_drift()
    {
        var (scene, obj) = Setup();
        var fired = new List<double>();
        UITimer.startTimer(obj, 1, 1, () => fired.Add(scene.time));
        // One minute of frames and two to spare, so that rounding does not push the sixtieth
        // firing out of the run.
        for (int i = 0; i < 60 * 60 + 2; i++)
        {
            scene.Step(Frame);
        }
        Assert.Equal(60, fired.Count);
        for (int i = 0; i < fired.Count; i++)
        {
            // Firing i is due at i + 1 seconds and may come one frame late. If each wait were
            // counted from the frame that fired, the lateness could add up and leave this window.
            Assert.InRange(fired[i], i + 1 - 1e-3, i + 1 + Frame + 1e-3);
        }
    }

    [Fact]
    public void A_periodic_timer_that_stops_itself_never_fires_again()
    {
        var (scene, obj) = Setup();
        int count = 0;
        UITimer? timer = null;
        timer = UITimer.startTimer(obj, 0.1f, 0.1f, () =>
        {
            if (++count == 3)
            {
                timer!.stopTimer();
            }
        });
        // These 120 frames last 2 s, room for many more than three firings if the stop failed.
        for (int i = 0; i < 120; i++)
        {
            scene.Step(Frame);
        }
        Assert.Equal(3, count);
    }

    [Fact]
    public void After_a_frame_longer_than_its_interval_a_periodic_timer_fires_once_and_restarts()
    {
        var (scene, obj) = Setup();
        var fired = new List<double>();
        UITimer.startTimer(obj, 0.1f, 0.1f, () => fired.Add(scene.time));
        scene.Step(Frame);
        // This frame spans five intervals, yet the missed firings are not made up. The next wait
        // counts from here: 0.05 s is too short, 0.05 + 0.06 = 0.11 s is enough.
        scene.Step(0.5f);
        Assert.Single(fired);
        scene.Step(0.05f);
        Assert.Single(fired);
        scene.Step(0.06f);
        Assert.Equal(2, fired.Count);
    }

    [Fact]
    public void Reload_restarts_the_countdown_and_the_static_form_changes_the_interval()
    {
        var (scene, obj) = Setup();
        int fired = 0;
        UITimer timer = UITimer.startTimer(obj, 1, 0, () => fired++);
        scene.Step(Frame);
        scene.Step(0.5f);
        timer.reloadTimer(2);
        // Only time after the reload counts: 1.9 s is short of the 2 s wait, and 2.1 s is past it.
        scene.Step(1.9f);
        Assert.Equal(0, fired);
        scene.Step(0.2f);
        Assert.Equal(1, fired);

        int ticks = 0;
        UITimer periodic = UITimer.startTimer(obj, 0.5f, 1, () => ticks++);
        // The static form changes the interval and leaves the running first wait of 0.5 s as it
        // is.
        UITimer.reloadTimer(periodic, 2);
        Assert.Equal(2, periodic.reloadValue);
        Assert.Equal(0.5f, periodic.timerValue);
    }

    [Fact]
    public void Timers_on_one_widget_are_independent_and_pause_while_it_is_hidden()
    {
        var (scene, obj) = Setup();
        var order = new List<string>();
        UITimer a = UITimer.startTimer(obj, 0.5f, 0, (w, p) => order.Add($"a{p}:{w.name}"), 3);
        UITimer.startTimer(obj, 0.5f, 0, () => order.Add("b"));
        scene.Step(Frame);
        a.stopTimer();
        scene.Step(0.2f);
        obj.SetActive(false);
        scene.Step(5);
        Assert.Empty(order);
        obj.SetActive(true);
        scene.Step(0.2f);
        // The visible time is 1/60 + 0.2 + 0.2 = 0.417 s, since the 5 hidden seconds do not count.
        // Another 0.11 s passes 0.5 and fires b alone, because a was stopped.
        Assert.Empty(order);
        scene.Step(0.11f);
        Assert.Equal(new[] { "b" }, order);
    }

    [Fact]
    public void Both_actions_run_widget_one_first_and_a_zero_timer_stays_idle()
    {
        var (scene, obj) = Setup();
        var order = new List<string>();
        UITimer timer = UITimer.startTimer(obj, 0.1f, 0, () => order.Add("plain"));
        // Starting the same timer again with a widget action keeps the plain action it already
        // holds.
        timer.startTimer(0.1f, 0, (w, p) => order.Add($"widget {p}"), 5);
        UITimer idle = UITimer.startTimer(obj, 0, 0, () => order.Add("never"));
        for (int i = 0; i < 20; i++)
        {
            scene.Step(Frame);
        }
        Assert.Equal(new[] { "widget 5", "plain" }, order);
        // A wait of 0 does not fire at once, and it does not remove the timer either.
        Assert.False(idle == null);
    }
}
