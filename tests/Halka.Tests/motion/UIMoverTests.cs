/*
 * Moves a widget frame by frame and compares its centre with the point that the elapsed time and
 * the curve call for. The static startMove takes a virtual top-left target, startMoveNonScaled a
 * centre in scene units, and both work through a UIMover attached to the widget. The tests also
 * follow that component's life: it leaves after an arrival, a stop or a useless duration, but
 * stays if its own action arms it again.
 */
using System.Numerics;
using Halka.Platform;
using static Halka.Tests.motion.MotionFixture;

namespace Halka.Tests.motion;

[Collection("Engine")]
public sealed class UIMoverTests
{
    [Fact]
    public void A_delayed_move_waits_then_runs_from_where_the_widget_was_at_the_call_to_its_top_left_target()
    {
        var (scene, obj) = Widget();
        Vector2 start = Centre(obj);
        UIMover.startMove(obj, 500, 600, 0.9f, 0.1f);
        // Something else nudging the widget during the delay does not change where the move starts.
        Positioner.shiftPosition(obj, 50, 50);
        Vector2 nudged = Centre(obj);

        // These two frames use up the 0.1 s delay, so the widget is still where the nudge put it.
        Run(scene, 0.05f, 2);
        Assert.Equal(nudged, Centre(obj));

        // The virtual grid is 1000 units high and counts y downwards while scene y grows upwards,
        // so 600 from the top becomes 1000 - 600 = 400. Half the size leads from the top-left
        // corner to the centre.
        Vector2 target = new(Positioner.getScaledX(500) + obj.size.X / 2, Positioner.getScaledY(400) - obj.size.Y / 2);
        Run(scene, 0.05f, 1);
        AssertNear(start + (target - start) * (0.05f / 0.9f), Centre(obj));

        // With the frame above this makes 18 * 0.05 = 0.9 s, the whole move. The mover is still
        // attached in the frame of arrival and is gone after the next.
        Run(scene, 0.05f, 17);
        Assert.Equal(target, Centre(obj));
        Assert.Equal(500f, Positioner.getPixelToX(obj.position.X - obj.size.X / 2), 3);
        Assert.Equal(600f, Positioner.getPixelToY(obj.position.Y + obj.size.Y / 2), 3);
        Assert.NotNull(obj.GetComponent<UIMover>());
        scene.Step(0.05f);
        Assert.Null(obj.GetComponent<UIMover>());
    }

    [Fact]
    public void A_move_started_from_the_end_of_another_runs_on_from_that_exact_end_point()
    {
        var (scene, obj) = Widget();
        // A target near the origin, where a curve ending a hair short of 1 would miss it.
        Vector2 a = new(1, 1);
        Vector2 b = a + new Vector2(0, 200);
        var calls = new List<(SceneObject, int)>();
        UIMover.startMoveNonScaled(obj, a.X, a.Y, 0.1f, (w, p) =>
        {
            calls.Add((w, p));
            UIMover.startMoveNonScaled(w, b.X, b.Y, 0.1f);
        }, 7, Interpolation.bounceOut);

        var path = new List<Vector2>();
        for (int i = 0; i < 9; i++)
        {
            scene.Step(0.025f);
            path.Add(Centre(obj));
        }
        Assert.Equal(new[] { (obj, 7) }, calls);
        // Four frames of 0.025 s end the first leg, and the next one starts from this point, so it
        // has to match exactly. The second leg is given no curve and covers an even quarter per
        // frame; path[8] shows that it then rests at b.
        Assert.Equal(a, path[3]);
        AssertNear(a + (b - a) * 0.25f, path[4]);
        Assert.Equal(b, path[7]);
        Assert.Equal(b, path[8]);
    }

    [Fact]
    public void A_stopped_move_stays_where_it_is_and_never_calls_its_action()
    {
        var (scene, obj) = Widget();
        Vector2 start = Centre(obj);
        int calls = 0;
        UIMover mover = UIMover.startMoveNonScaled(obj, start.X + 100, start.Y, 1, (_, _) => calls++, 0, Interpolation.sineIn);
        Run(scene, 0.25f, 2);
        // Halfway in time sineIn has covered 1 - cos(π/4) = 0.2929 of the 100 units.
        AssertNear(start + new Vector2(100 * 0.29289323f, 0), Centre(obj));

        mover.stopMove();
        Vector2 halfway = Centre(obj);
        // Two more seconds, well past the end of the 1 s move, give a late arrival or action time
        // to show.
        Run(scene, 0.25f, 8);
        Assert.Equal(halfway, Centre(obj));
        Assert.Equal(0, calls);
        Assert.Null(obj.GetComponent<UIMover>());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_move_without_a_duration_leaves_at_once_untouched(float duration)
    {
        var (scene, obj) = Widget();
        Vector2 start = Centre(obj);
        int calls = 0;
        UIMover.startMove(obj, 0, 0, duration, (_, _) => calls++, 0);
        scene.Step(0.1f);
        // A duration of zero or less is no arrival: the widget does not jump to the target and the
        // action is not called.
        Assert.Equal(start, Centre(obj));
        Assert.Equal(0, calls);
        Assert.Null(obj.GetComponent<UIMover>());
    }

    [Fact]
    public void Re_arming_a_mover_from_its_own_action_keeps_its_curve_and_starts_from_the_arrival()
    {
        var (scene, obj) = Widget();
        Vector2 start = Centre(obj);
        int legs = 0;
        UIMover? mover = null;
        mover = UIMover.startMoveNonScaled(obj, start.X + 100, start.Y, 0.5f, (_, _) =>
        {
            if (++legs == 1)
            {
                // This instance method takes the target as a centre in scene units, unlike the
                // static startMove, so the stored start can be passed as it is.
                mover!.startMove(start.X, start.Y, 0.5f);
            }
        }, 0, Interpolation.sineOut);

        Run(scene, 0.25f, 2);
        Assert.Equal(start + new Vector2(100, 0), Centre(obj));
        scene.Step(0.25f);
        // One frame into the way back sineOut has covered sin(π/4) = 0.7071 of it, leaving 29.29
        // units; an even pace would leave 50.
        AssertNear(start + new Vector2(100 - 100 * 0.70710677f, 0), Centre(obj));
        Run(scene, 0.25f, 3);
        Assert.Equal(start, Centre(obj));
        Assert.Equal(2, legs);
        Assert.Null(obj.GetComponent<UIMover>());
    }
}
