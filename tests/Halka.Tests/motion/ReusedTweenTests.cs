/*
 * Checks the reusing start methods of the scalers and faders and the swing scaler, which may hand
 * back an earlier tween object instead of making a new one. A scaler still running with an action
 * must be left to finish, so a second one is made; one without an action is restarted in place.
 * Finished or stopped tweens leave the widget's components and return on the next start, with no
 * trace of their former action, curve or elapsed time.
 */
using System.Numerics;
using Halka.Platform;
using static Halka.Tests.motion.MotionFixture;

namespace Halka.Tests.motion;

/// <summary>The tweens a widget gets back for its next effect must carry nothing of their last use into it.</summary>
[Collection("Engine")]
public sealed class ReusedTweenTests
{
    [Fact]
    public void A_pop_in_still_running_with_an_action_runs_it_beside_the_new_one()
    {
        var (scene, obj) = Widget();
        var calls = new List<string>();
        UIScaler first = UIScaler.startScaleReusing(obj, 2, 2, 0.4f, (_, p) => calls.Add($"first {p}"), 1, Interpolation.linear);
        scene.Step(0.1f);
        scene.Step(0.1f);
        // The first scaler is halfway and still owes its action, so reusing it here would lose
        // that call.
        UIScaler second = UIScaler.startScaleReusing(obj, 3, 3, 0.4f, null, 0, Interpolation.linear);
        Assert.NotSame(first, second);

        Run(scene, 0.1f, 6);
        Assert.Equal(new[] { "first 1" }, calls);
        // Both scalers write the same scale. The second started 0.2 seconds later and ends last,
        // so its target stands.
        Assert.Equal(new Vector2(3, 3), obj.localScaleXY);
    }

    [Fact]
    public void A_pop_in_running_without_an_action_restarts_from_where_the_widget_stands()
    {
        var (scene, obj) = Widget();
        UIScaler.setScale(obj, 0);
        UIScaler first = UIScaler.startScaleReusing(obj, 1, 1, 0.4f, null, 0, Interpolation.linear);
        scene.Step(0.1f);
        scene.Step(0.1f);
        UIScaler.setScale(obj, 0);
        UIScaler again = UIScaler.startScaleReusing(obj, 1, 1, 0.4f, null, 0, Interpolation.linear);
        Assert.Same(first, again);
        Assert.Single(obj.components.OfType<UIScaler>());

        // Restarted, it runs its full time again from nothing, as a new one would.
        scene.Step(0.1f);
        // 0.1 of 0.4 seconds is a quarter. Had the elapsed 0.2 seconds been kept, the scale would
        // read 0.75 here.
        Assert.Equal(0.25f, obj.localScaleXY.X, 3);
        Run(scene, 0.1f, 2);
        Assert.Equal(0.75f, obj.localScaleXY.X, 3);
    }

    [Fact]
    public void A_finished_tween_comes_back_without_its_old_action_curve_or_direction()
    {
        var (scene, obj) = Widget();
        int scaled = 0;
        UIScaler scaler = UIScaler.startScaleReusing(obj, 2, 2, 0.1f, (_, _) => scaled++, 0, Interpolation.bounceOut);
        int faded = 0;
        UIFader fader = UIFader.fadeInReusing(obj, 0.1f, (_, _) => faded++, 0);
        Run(scene, 0.1f, 3);
        Assert.DoesNotContain(obj.components, c => c is UIScaler or UIFader);

        Assert.Same(scaler, UIScaler.startScaleReusing(obj, 4, 4, 0.2f, null, 0, Interpolation.linear));
        Assert.Same(fader, UIFader.fadeInReusing(obj, 0.2f, null, 0));
        // The fade sets alpha to 0 as it starts, before the first step.
        Assert.Equal(0, obj.RequireComponent<AlphaGroup>().alpha);
        scene.Step(0.1f);
        // Halfway from 2 to 4 on the linear curve is 3; the old bounceOut curve would be well past
        // the middle by then.
        Assert.Equal(3, obj.localScaleXY.X, 3);
        Run(scene, 0.1f, 3);
        Assert.Equal(new Vector2(4, 4), obj.localScaleXY);
        Assert.Equal((1, 1), (scaled, faded));
    }

    [Fact]
    public void A_stopped_pulse_comes_back_at_its_widget_next_swing_even_while_hidden()
    {
        var (scene, obj) = Widget();
        UISwingScaler pulse = UISwingScaler.swing(obj, 0.9f, 1.1f, 1);
        Run(scene, 0.1f, 3);
        obj.SetActive(false);
        pulse.stop();
        // One step must clear the stopped pulse and its scaler even though the widget is hidden.
        scene.Step(0.1f);
        Assert.DoesNotContain(obj.components, c => c is UIScaler or UISwingScaler);

        Assert.Same(pulse, UISwingScaler.swing(obj, 0.9f, 1.1f, 1));
        obj.SetActive(true);
        Run(scene, 0.1f, 6);
        Assert.Single(obj.components.OfType<UIScaler>());
        // After 0.6 seconds the new pulse must be above its normal size.
        Assert.True(obj.localScaleXY.X > 1);
    }
}
