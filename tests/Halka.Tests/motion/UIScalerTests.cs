/*
 * Scales a widget step by step and reads localScaleXY after each frame, to check the curve, the
 * end actions, stopping and a zero duration. The static startScale returns the UIScaler it uses,
 * which can then be re-armed or stopped through its instance methods. A scale begins at the size
 * the widget has at that moment, so a test sets or reaches that size first.
 */
using System.Numerics;
using Halka.Platform;
using static Halka.Tests.motion.MotionFixture;

namespace Halka.Tests.motion;

[Collection("Engine")]
public sealed class UIScalerTests
{
    [Fact]
    public void The_pop_in_overshoots_and_settles_at_exactly_full_size()
    {
        var (scene, obj) = Widget();
        UIScaler.setScale(obj, 0);
        UIScaler.startScale(obj, 1, 1, 0.3f, null, 0, Interpolation.bounceOut);
        Assert.Equal(Vector2.Zero, obj.localScaleXY);

        // frame delta -> scale reached at 0.12, 0.18, 0.24, 0.27 and 0.3 s
        (float, float)[] frames = { (0.12f, 1), (0.06f, 0.67f), (0.06f, 1), (0.03f, 0.9f), (0.03f, 1) };
        // The times are 0.4, 0.6, 0.8, 0.9 and 1 of the duration. The curve first reaches full
        // size at 0.4 and then dips below it twice before it settles.
        foreach ((float delta, float scale) in frames)
        {
            scene.Step(delta);
            Assert.Equal(obj.localScaleXY.X, obj.localScaleXY.Y);
            Assert.Equal(scale, obj.localScaleXY.X, 3);
        }
        // The deltas add up to a hair under 0.3 s in single precision; the frame that passes it lands on 1 exactly.
        scene.Step(0.01f);
        Assert.Equal(Vector2.One, obj.localScaleXY);
        scene.Step(0.01f);
        Assert.Null(obj.GetComponent<UIScaler>());
    }

    [Fact]
    public void On_arrival_the_widget_action_runs_before_the_plain_one_and_only_once()
    {
        var (scene, obj) = Widget();
        UIScaler.setScale(obj, 2, 0.5f);
        var calls = new List<string>();
        UIScaler scaler = UIScaler.startScale(obj, 1, 1, 1, () => calls.Add("plain"));
        scene.Step(0.5f);
        // Halfway from (2, 0.5) to (1, 1), each axis on its own.
        Assert.Equal(new Vector2(1.5f, 0.75f), obj.localScaleXY);

        // Re-armed from where it stands, with a widget action added to the plain one it holds.
        scaler.startScale(3, 1, 0.2f, (w, p) => calls.Add($"{w.name} {p}"), 4);
        // The scale arrives in the second of these four frames; the other two would expose a
        // repeated call.
        Run(scene, 0.1f, 4);
        Assert.Equal(new Vector2(3, 1), obj.localScaleXY);
        Assert.Equal(new[] { "tile 4", "plain" }, calls);
    }

    [Fact]
    public void A_stopped_scale_keeps_the_size_it_has_and_calls_nothing()
    {
        var (scene, obj) = Widget();
        int calls = 0;
        UIScaler scaler = UIScaler.startScale(obj, 3, 3, 1, (_, _) => calls++, 0);
        scene.Step(0.5f);
        scaler.stopScale();
        Run(scene, 0.5f, 3);
        Assert.Equal(new Vector2(2, 2), obj.localScaleXY);
        Assert.Equal(0, calls);
        Assert.Null(obj.GetComponent<UIScaler>());

        // With a duration of 0 the size neither jumps to 5 nor does the action run.
        UIScaler.startScale(obj, 5, 5, 0, () => calls++);
        scene.Step(0.1f);
        Assert.Equal(new Vector2(2, 2), obj.localScaleXY);
        Assert.Equal(0, calls);
    }
}
