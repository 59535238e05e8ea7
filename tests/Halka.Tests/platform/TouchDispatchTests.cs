/*
 * Checks which object receives a pointer event and in what order a scene step does its work. Input
 * is queued on the scene and handled by the next Step, so a test has to step before it looks at
 * its counters. Objects are built with Positioner in its own units, while taps are given in scene
 * coordinates, which is why most points come from Centre or getScaledX. Counters and lists filled
 * by click handlers run on through a test, so later assertions include earlier clicks.
 */
using System.Numerics;
using Halka.Platform;

namespace Halka.Tests.platform;

[Collection("Engine")]
public sealed class TouchDispatchTests
{
    private static void Tap(Scene scene, Vector2 down, Vector2? up = null)
    {
        // Press and release go into separate frames, as with a real finger. A different up point
        // makes a press that is let go elsewhere.
        scene.Enqueue(new InputEvent(InputKind.PointerDown, down));
        scene.Step(1 / 60f);
        scene.Enqueue(new InputEvent(InputKind.PointerUp, up ?? down));
        scene.Step(1 / 60f);
    }

    private static Vector2 Centre(SceneObject o) => new(o.position.X, o.position.Y);

    [Fact]
    public void A_label_on_a_button_passes_the_tap_to_it()
    {
        Scene scene = EngineFixture.NewScene();
        int clicks = 0;
        SceneObject button = Positioner.Image(scene.root, EngineFixture.Sprite(), 200, 100, 400, 400, () => clicks++);
        SceneObject label = Positioner.Label(button, "abaku", "OYNA", 200, 100, 400, 400, 40, Anchor.MiddleCenter, Color.black);
        // The label is the topmost hit and has no handler of its own, so the click below shows
        // that the tap is passed up to its parent, the button.
        Assert.Same(label, scene.HitTest(Centre(button)));

        Tap(scene, Centre(button));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_later_sibling_on_top_takes_the_taps_that_fall_on_it()
    {
        Scene scene = EngineFixture.NewScene();
        int below = 0;
        int above = 0;
        SceneObject button = Positioner.Image(scene.root, EngineFixture.Sprite(), 200, 100, 400, 400, () => below++);
        SceneObject cover = Positioner.Image(scene.root, EngineFixture.Sprite(), 100, 100, 400, 400, () => above++);
        // Covers units 550 to 600 of the button, which spans 400 to 600. It is the button's
        // sibling, not its child, and has no text.
        Positioner.Label(scene.root, "abaku", "", 50, 100, 550, 400, 40, Anchor.MiddleCenter, Color.black);

        Tap(scene, Centre(cover));
        // 575 falls on the label, which takes the tap without a click; 525 lies between cover and
        // label and reaches the button. That is why below ends at 1 and not 2.
        Tap(scene, new Vector2(Positioner.getScaledX(575), Centre(button).Y));
        Tap(scene, new Vector2(Positioner.getScaledX(525), Centre(button).Y));
        Assert.Equal(1, above);
        Assert.Equal(1, below);
    }

    [Fact]
    public void An_untouchable_subtree_or_a_hidden_image_lets_taps_through()
    {
        Scene scene = EngineFixture.NewScene();
        int below = 0;
        int above = 0;
        SceneObject button = Positioner.Image(scene.root, EngineFixture.Sprite(), 200, 100, 400, 400, () => below++);
        SceneObject group = Positioner.Image(scene.root, EngineFixture.Sprite(), 1000, 1000, 0, 0);
        Positioner.Image(group, EngineFixture.Sprite(), 200, 100, 400, 400, () => above++);

        // The flag is set on the group and its child must obey it too, since that child lies right
        // over the button.
        Positioner.setTouchable(group, false);
        Tap(scene, Centre(button));
        Assert.Equal((1, 0), (below, above));

        Positioner.setTouchable(group, true);
        Tap(scene, Centre(button));
        Assert.Equal((1, 1), (below, above));

        // Two things now lie over the button: an image made invisible and a group made inactive.
        // Neither may take the tap, so below rises to 2 and above stays at 1.
        SceneObject blocker = Positioner.Image(scene.root, EngineFixture.Sprite(), 1000, 1000, 0, 0);
        Positioner.setImageVisible(blocker, false);
        group.SetActive(false);
        Tap(scene, Centre(button));
        Assert.Equal((2, 1), (below, above));
    }

    [Fact]
    public void A_release_over_another_button_clicks_neither_and_a_tap_clicks_only_its_own()
    {
        Scene scene = EngineFixture.NewScene();
        var got = new List<(SceneObject, int)>();
        SceneObject a = Positioner.Image(scene.root, EngineFixture.Sprite(), 100, 100, 0, 0, (w, p) => got.Add((w, p)), 7);
        SceneObject b = Positioner.Image(scene.root, EngineFixture.Sprite(), 100, 100, 800, 800, (w, p) => got.Add((w, p)), 8);

        // Pressed on a and released on b: a click needs both on the same button.
        Tap(scene, Centre(a), Centre(b));
        Assert.Empty(got);

        Tap(scene, Centre(b));
        Assert.Equal(new[] { (b, 8) }, got);

        // The point lies on neither button, so the list still holds just the click on b.
        Tap(scene, new Vector2(540, 960));
        Assert.Single(got);
    }

    [Fact]
    public void Turned_rectangles_are_hit_where_they_are_drawn()
    {
        Scene scene = EngineFixture.NewScene();
        SceneObject bar = Positioner.Image(scene.root, EngineFixture.Sprite(), 400, 20, 300, 490);
        Vector2 centre = Centre(bar);
        Assert.Same(bar, scene.HitTest(centre + new Vector2(200, 0)));
        // 150 px along y is far outside the thin bar. After the quarter turn the two probes swap
        // their results.
        Assert.Null(scene.HitTest(centre + new Vector2(0, 150)));

        bar.localRotationDegrees = 90;
        Assert.Null(scene.HitTest(centre + new Vector2(200, 0)));
        Assert.Same(bar, scene.HitTest(centre + new Vector2(0, 150)));
    }

    [Fact]
    public void Continuations_run_between_input_and_the_components_steps()
    {
        Scene scene = EngineFixture.NewScene();
        var order = new List<string>();
        Positioner.Image(scene.root, EngineFixture.Sprite(), 1000, 1000, 0, 0, () => order.Add("click"));
        scene.root.AddComponent(new Recorder(order));
        // One frame is run and its entries thrown away, so the list below holds a single frame.
        scene.Step(0.01f);
        order.Clear();

        // Posted before the input is queued, yet expected after the click: the order comes from
        // the phases of the step, not from the order of these calls.
        scene.mainThread.Post(() => order.Add("continuation"));
        scene.Enqueue(new InputEvent(InputKind.PointerDown, new Vector2(5, 5)));
        scene.Enqueue(new InputEvent(InputKind.PointerUp, new Vector2(5, 5)));
        scene.Step(0.01f);
        Assert.Equal(new[] { "click", "continuation", "step" }, order);
    }

    /// <summary>
    /// Marks the moment when components are updated by writing to the list shared with the click
    /// and the continuation.
    /// </summary>
    private sealed class Recorder(List<string> order) : Component
    {
        public override void Update(float deltaTime) => order.Add("step");
    }
}
