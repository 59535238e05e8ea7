/*
 * Drives buttons and draggable widgets with pointer events and checks which actions run and where
 * the widget stands. The helpers queue an event and step the scene once, since queued input takes
 * effect during a step. Without drag mode, the place where the finger lifts decides whether a
 * click happens. In drag mode the widget follows the finger, and the drag actions replace the
 * clicks. The position before the drag is remembered, so the widget can be sent back at once or
 * over time.
 */
using System.Numerics;
using Halka.Platform;
using static Halka.Tests.motion.MotionFixture;

namespace Halka.Tests.motion;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection("Engine")]
public sealed class UIClickTests
{
    private const float Frame = 1 / 60f;

    private static void Press(Scene scene, Vector2 at)
    {
        scene.Enqueue(new InputEvent(InputKind.PointerDown, at));
        scene.Step(Frame);
    }

    private static void Release(Scene scene, Vector2 at)
    {
        scene.Enqueue(new InputEvent(InputKind.PointerUp, at));
        scene.Step(Frame);
    }

    private static void MoveTo(Scene scene, Vector2 at)
    {
        scene.Enqueue(new InputEvent(InputKind.PointerMove, at));
        scene.Step(Frame);
    }

    /// <summary>Where the finger goes after pressing the button at its centre, then where it lifts; offsets in pixels.</summary>
    public static TheoryData<string, float[], float, bool> Touches => new()
    {
        { "a tap", Array.Empty<float>(), 0, true },
        { "a wobble inside", new float[] { 60, -60 }, 30, true },
        { "slid off and lifted far away", new float[] { 400 }, 900, false },
        { "slid off and back before lifting", new float[] { 400, 0 }, 10, true },
        { "lifted just off the edge", Array.Empty<float>(), 110, false },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void A_press_clicks_only_when_the_finger_lifts_over_the_button_which_looks_pressed_while_it_is_over_it(
        string name, float[] moves, float liftAt, bool clicks)
    {
        Scene scene = EngineFixture.NewScene();
        var calls = new List<string>();
        SceneObject button = Positioner.Image(scene.root, EngineFixture.Sprite(), 200, 100, 100, 100, (w, p) => calls.Add($"{w.name} {p}"), 3);
        UIClick.getOrAdd(button).addClickEvent(() => calls.Add("plain"));
        // The image already got a click behaviour with its action, and getOrAdd must return that
        // one rather than add a second.
        Assert.Single(button.GetComponents<UIClick>());
        ImageComponent image = button.RequireComponent<ImageComponent>();
        Vector2 home = Centre(button);

        Press(scene, home);
        Assert.True(image.shade < 1, name);
        foreach (float dx in moves)
        {
            MoveTo(scene, home + new Vector2(dx, 0));
            // The button is 216 pixels wide: it looks pressed exactly while the finger is over it.
            Assert.Equal(Math.Abs(dx) < 108, image.shade < 1);
        }
        Assert.Empty(calls);
        Release(scene, home + new Vector2(liftAt, 0));
        // Only the place of the lift counts: 30 pixels from the centre clicks and 110 does not, as
        // half the width is 108. The action given at creation runs before the one added later.
        Assert.Equal(clicks ? new[] { "tile 3", "plain" } : Array.Empty<string>(), calls);
        // The button loses its pressed look after the lift, whether or not it clicked.
        Assert.Equal(1, image.shade);
    }

    [Fact]
    public void The_no_argument_form_calls_its_action_once_per_touch()
    {
        Scene scene = EngineFixture.NewScene();
        int clicks = 0;
        SceneObject button = Positioner.Image(scene.root, EngineFixture.Sprite(), 200, 100, 100, 100, () => clicks++);
        Vector2 home = Centre(button);
        Press(scene, home);
        // Holding for 60 frames, one second, must not repeat the click.
        Run(scene, Frame, 60);
        Release(scene, home);
        // This second lift has no press before it and must not click.
        Release(scene, home);
        Assert.Equal(1, clicks);
        Assert.Equal(home, Centre(button));
    }

    [Fact]
    public void In_drag_mode_a_touch_drags_the_widget_and_calls_only_the_drag_actions()
    {
        Scene scene = EngineFixture.NewScene();
        var calls = new List<string>();
        SceneObject tile = Positioner.Image(scene.root, EngineFixture.Sprite(), 200, 100, 100, 100, (_, _) => calls.Add("click"), 0);
        UIClick.getOrAdd(tile).addClickEvent(() => calls.Add("plain click"));
        UIClick.addDragEvents(tile, (w, p) => calls.Add($"start {p}"), (w, p) => calls.Add($"end {p}"), 5);
        Vector2 home = Centre(tile);

        // The grab is off centre on purpose: the widget's centre jumps to the finger rather than
        // keeping the offset.
        Vector2 grab = home + new Vector2(60, 20);
        Press(scene, grab);
        Assert.Equal(new[] { "start 5" }, calls);
        Assert.Equal(grab, Centre(tile));
        MoveTo(scene, new Vector2(700, 900));
        Assert.Equal(new Vector2(700, 900), Centre(tile));

        Release(scene, new Vector2(800, 1000));
        // The drag is over, so this movement must leave the widget alone.
        MoveTo(scene, new Vector2(100, 100));
        Assert.Equal(new[] { "start 5", "end 5" }, calls);
        // The drag ends before the frame's step, so the widget stays where the last step put it.
        Assert.Equal(new Vector2(700, 900), Centre(tile));

        UIClick.moveBackToPositionBeforeDragging(tile, 0.2f);
        Run(scene, 0.05f, 2);
        // After 0.1 of 0.2 seconds the widget is midway between the drop point and its old place.
        AssertNear((new Vector2(700, 900) + home) / 2, Centre(tile));
        Run(scene, 0.05f, 2);
        Assert.Equal(home, Centre(tile));
    }

    [Fact]
    public void Switching_drag_mode_off_mid_drag_lets_the_release_click()
    {
        Scene scene = EngineFixture.NewScene();
        var calls = new List<string>();
        SceneObject tile = Positioner.Image(scene.root, EngineFixture.Sprite(), 200, 100, 100, 100, () => calls.Add("click"));
        UIClick.setDragEnabled(tile, true);
        Vector2 home = Centre(tile);
        // A depth other than the default shows that the way back restores z as well as x and y.
        Positioner.setZ(tile, 3);

        Press(scene, home);
        MoveTo(scene, new Vector2(500, 500));
        // Switching the mode off does not end the drag in progress: the widget still follows the
        // next move. The mode at the time of the lift then decides, so the lift counts as a click.
        UIClick.setDragEnabled(tile, false);
        MoveTo(scene, new Vector2(600, 600));
        Assert.Equal(new Vector2(600, 600), Centre(tile));
        Release(scene, new Vector2(600, 600));
        Assert.Equal(new[] { "click" }, calls);

        UIClick.moveBackToPositionBeforeDragging(tile);
        // Without a duration the widget is back at once, with no step in between.
        Assert.Equal(new Vector3(home, 3), tile.position);
    }

    /// <summary>
    /// Neither form may add a mover or a click behaviour to a widget that had none, so both
    /// components must still be missing after a step.
    /// </summary>
    [Fact]
    public void Moving_back_a_widget_without_a_click_behaviour_does_nothing()
    {
        var (scene, obj) = Widget();
        Vector2 at = Centre(obj);
        UIClick.moveBackToPositionBeforeDragging(obj);
        UIClick.moveBackToPositionBeforeDragging(obj, 0.2f);
        scene.Step(0.1f);
        Assert.Equal(at, Centre(obj));
        Assert.Null(obj.GetComponent<UIMover>());
        Assert.Null(obj.GetComponent<UIClick>());
    }
}
