/*
 * Steps a swinging widget half a second at a time and checks that its centre passes through place
 * + s, place, place - s and place again, with the virtual amplitude of 10 by 5 scaled separately
 * for each axis.
 */
using System.Numerics;
using static Halka.Tests.motion.MotionFixture;

namespace Halka.Tests.motion;

[Collection("Engine")]
public sealed class UISwingerTests
{
    [Fact]
    public void A_swing_goes_out_back_over_and_round_about_its_place_each_half_duration()
    {
        var (scene, obj) = Widget();
        Vector2 place = Centre(obj);
        Vector2 s = new(Positioner.getScaledX(10), Positioner.getScaledY(5));
        UISwinger.swing(obj, 10, 5, 1);
        int[] everyHalfSecond = { 1, 0, -1, 0, 1, 0, -1 };
        foreach (int side in everyHalfSecond)
        {
            Run(scene, 0.125f, 4);
            AssertNear(place + s * side, Centre(obj));
        }
    }
}
