using Halka.Platform;

namespace Halka.Desktop.Tests;

public sealed class FramePeriodTests
{
    /// <summary>
    /// The splash's 0.1 s pause, counted by the window's own frames: it ends on the frame that reaches it, not one
    /// later, at the rates a window runs at, and no sooner.
    /// </summary>
    [Theory]
    [InlineData(60, 6)]
    [InlineData(30, 3)]
    [InlineData(120, 12)]
    [InlineData(50, 5)]
    public void A_tenth_of_a_second_timer_fires_on_the_frame_that_reaches_it(int rate, int frames)
    {
        var scene = new Scene(100, 100);
        long firedOn = 0;
        UITimer.startTimer(scene.root, 0.1f, 0, () => firedOn = scene.frameCount);
        float delta = (float)HalkaWindow.FramePeriod(rate).TotalSeconds;

        for (int i = 0; i < frames + 2; i++)
        {
            scene.Step(delta);
        }

        Assert.Equal(frames, firedOn);
    }
}
