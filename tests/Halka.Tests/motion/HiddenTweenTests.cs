/*
 * Starts a tween on a widget inside a group, hides the group for longer than the tween lasts, and
 * shows it again. Progress is read through one function per kind, so the same assertions serve
 * movement, scale and alpha. Hidden time must not count: the tween goes on from where it stood.
 */
using System.Numerics;
using Halka.Platform;
using static Halka.Tests.motion.MotionFixture;

namespace Halka.Tests.motion;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection("Engine")]
public sealed class HiddenTweenTests
{
    [Theory]
    [InlineData("move")]
    [InlineData("scale")]
    [InlineData("fade")]
    [InlineData("blink")]
    public void A_tween_under_a_hidden_group_waits_and_goes_on_when_shown(string kind)
    {
        Scene scene = EngineFixture.NewScene();
        SceneObject group = Positioner.Image(scene.root, EngineFixture.Sprite(), 1000, 1000, 0, 0);
        SceneObject obj = Positioner.Image(group, EngineFixture.Sprite(), 100, 100, 0, 0);
        Vector2 start = Centre(obj);
        // Movement and scale are brought to a range of 0 to 1, like alpha: a scale of 1.25 on the
        // way from 1 to 2 reads as 0.25.
        Func<float> progress = kind switch
        {
            "move" => () => (Centre(obj).X - start.X) / 100,
            "scale" => () => obj.localScaleXY.X - 1,
            _ => () => obj.RequireComponent<AlphaGroup>().alpha,
        };
        switch (kind)
        {
            case "move":
                UIMover.startMoveNonScaled(obj, start.X + 100, start.Y, 1);
                break;
            case "scale":
                UIScaler.startScale(obj, 2, 2, 1);
                break;
            case "fade":
                UIFader.fadeIn(obj, 1);
                break;
            default:
                UIBlinker.startBlink(obj, 1, 0.5f, 1, false);
                break;
        }

        scene.Step(0.25f);
        group.SetActive(false);
        // Twenty frames of 0.25 make five seconds, five times the length of the one-second tweens.
        Run(scene, 0.25f, 20);
        group.SetActive(true);
        float resumed = progress();
        scene.Step(0.25f);
        float after = progress();
        Run(scene, 0.25f, 4);

        // The blinker begins with its off phase of 0.5 seconds, so it is still dark at 0.25 and
        // turns on at 0.5.
        Assert.Equal(kind == "blink" ? 0 : 0.25f, resumed);
        Assert.Equal(kind == "blink" ? 1 : 0.5f, after);
        Assert.Equal(1f, progress());
    }
}
