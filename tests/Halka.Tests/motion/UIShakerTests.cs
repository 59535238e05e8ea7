using System.Numerics;
using Halka.Platform;
using static Halka.Tests.motion.MotionFixture;

namespace Halka.Tests.motion;

[Collection("Engine")]
public sealed class UIShakerTests
{
    [Theory]
    // amplitude x, y (virtual), duration of a full leg, times, side of each leg's end (-1 = start - amplitude, 0 = home)
    [InlineData(10, 0, 0.1f, 1, new[] { -1, 0 })]
    [InlineData(10, 0, 0.1f, 3, new[] { -1, 1, -1, 0 })]
    [InlineData(10, 0, 0.05f, 5, new[] { -1, 1, -1, 1, -1, 0 })]
    [InlineData(0, 10, 0.1f, 2, new[] { -1, 1, 0 })]
    public void A_shake_swings_side_to_side_and_comes_home_after_times_durations(float shakeX, float shakeY, float duration, int times, int[] sides)
    {
        var (scene, obj) = Widget();
        Vector2 home = Centre(obj);
        Vector2 amplitude = new(Positioner.getScaledX(shakeX), Positioner.getScaledY(shakeY));
        var calls = new List<(SceneObject, int, double)>();
        UIShaker.shake(obj, shakeX, shakeY, duration, times, (w, p) => calls.Add((w, p, scene.time)), 7);

        // Quarter-leg frames: two for the half legs at either end, four for each full leg.
        float frame = duration / 4;
        for (int leg = 0; leg < sides.Length; leg++)
        {
            Assert.Empty(calls);
            bool half = leg == 0 || leg == sides.Length - 1;
            Run(scene, frame, half ? 2 : 4);
            AssertNear(home + amplitude * sides[leg], Centre(obj));
        }
        Assert.Single(calls);
        Assert.Same(obj, calls[0].Item1);
        Assert.Equal(7, calls[0].Item2);
        Assert.Equal(times * duration, calls[0].Item3, 4);

        Run(scene, frame, 8);
        AssertNear(home, Centre(obj));
        Assert.Single(calls);
    }

    [Fact]
    public void The_given_curve_drives_every_leg()
    {
        var (scene, obj) = Widget();
        Vector2 home = Centre(obj);
        float s = Positioner.getScaledX(10);
        UIShaker.shake(obj, 10, 0, 0.2f, 2, null, 0, Interpolation.sineIn);
        scene.Step(0.05f);
        AssertNear(home - new Vector2(s * 0.29289323f, 0), Centre(obj));
        scene.Step(0.05f);
        // The full leg from -s to +s, halfway through its eased progress.
        Run(scene, 0.1f, 1);
        AssertNear(home + new Vector2(-s + 2 * s * 0.29289323f, 0), Centre(obj));
    }
}
