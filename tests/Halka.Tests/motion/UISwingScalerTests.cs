/*
 * Samples the repeating pulse of UISwingScaler every half second and part way through a leg, then
 * stops it and checks that neither it nor a UIScaler stays on the widget.
 */
using System.Numerics;
using static Halka.Tests.motion.MotionFixture;

namespace Halka.Tests.motion;

[Collection("Engine")]
public sealed class UISwingScalerTests
{
    [Fact]
    public void A_pulse_runs_through_max_middle_min_middle_max_each_half_duration()
    {
        var (scene, obj) = Widget();
        UISwingScaler.swing(obj, 0.95f, 1.05f, 1);
        float[] everyHalfSecond = { 1.05f, 1, 0.95f, 1, 1.05f, 1, 0.95f };
        foreach (float scale in everyHalfSecond)
        {
            // Four frames of 0.125 s make one leg, and four legs make a full cycle of 2 s.
            Run(scene, 0.125f, 4);
            Assert.Equal(new Vector2(scale), obj.localScaleXY);
        }
        // Leaving an extreme it starts slowly: a quarter of the way to the middle in time is 1 - cos(π/8) of it in scale.
        scene.Step(0.125f);
        Assert.Equal(0.95f + 0.05f * 0.07612047f, obj.localScaleXY.X, 5);
    }

    [Fact]
    public void A_pulse_stopped_at_a_quarter_second_keeps_its_scale_and_starts_no_further_leg()
    {
        var (scene, obj) = Widget();
        UISwingScaler pulse = UISwingScaler.swing(obj, 0.95f, 1.05f, 1);
        Run(scene, 0.125f, 2);
        Vector2 now = obj.localScaleXY;
        // Leaving the middle it starts fast: half a leg in time is sin(π/4) = 0.7071 of the way
        // from 1 to 1.05.
        Assert.Equal(1 + 0.05f * 0.70710677f, now.X, 5);

        pulse.stop();
        Run(scene, 0.125f, 16);
        Assert.Equal(now, obj.localScaleXY);
        Assert.Null(obj.GetComponent<UIScaler>());
        Assert.Null(obj.GetComponent<UISwingScaler>());
    }
}
