using Halka.Platform;
using static Halka.Tests.motion.MotionFixture;

namespace Halka.Tests.motion;

[Collection("Engine")]
public sealed class UIBlinkerTests
{
    [Theory]
    // on, off, blinks, start visible, frame; the alpha at the start and after each frame until the blinker is gone
    [InlineData(0.15f, 0.15f, 8, false, 0.075f, "0" + "01" + "1001100110011001100110011001")]
    [InlineData(0.25f, 0.5f, 1, true, 0.125f, "1" + "100001")]
    [InlineData(0.1f, 0.1f, 2, false, 0.25f, "0" + "101")]
    public void A_blink_ends_visible_after_its_last_off_phase(float onTime, float offTime, int blinks, bool startWithOn, float frame, string alphas)
    {
        var (scene, obj) = Widget();
        UIFader.setAlpha(obj, 0.5f);
        UIBlinker.startBlink(obj, onTime, offTime, blinks, startWithOn);

        var seen = new List<char> { Alpha(obj) };
        while (obj.GetComponent<UIBlinker>() != null && seen.Count < 100)
        {
            scene.Step(frame);
            seen.Add(Alpha(obj));
        }
        Assert.Equal(alphas, new string(seen.ToArray()));
        Run(scene, frame, 5);
        Assert.Equal(1f, obj.RequireComponent<AlphaGroup>().alpha);
    }

    [Fact]
    public void The_eight_blinks_of_a_won_question_take_two_and_a_quarter_seconds()
    {
        var (scene, obj) = Widget();
        UIBlinker.startBlink(obj, 0.15f, 0.15f, 8, false);
        int turnedVisible = 0;
        float last = 0;
        while (obj.GetComponent<UIBlinker>() != null)
        {
            scene.Step(1 / 64f);
            float alpha = obj.RequireComponent<AlphaGroup>().alpha;
            turnedVisible += alpha > last ? 1 : 0;
            last = alpha;
        }
        Assert.Equal(8, turnedVisible);
        // Each phase rounds up to whole frames and drops the overshoot, so the end lies within a frame per phase.
        Assert.InRange(scene.time, 2.25, 2.25 + 15 / 64.0);
    }

    private static char Alpha(SceneObject obj) => obj.RequireComponent<AlphaGroup>().alpha switch
    {
        0 => '0',
        1 => '1',
        _ => '?',
    };
}
