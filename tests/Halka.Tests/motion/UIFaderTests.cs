/*
 * Steps a widget through fades by hand and checks the alpha of its AlphaGroup after each frame,
 * along with the moments at which isFading changes and the end action runs. Widget() supplies a
 * scene and an object in it, the UIFader calls start the fade, and time passes only through
 * scene.Step or Run, so the start value can be read before any frame. The frames whose alpha is
 * checked last 0.125 or 0.25 s, which floats hold exactly, so the alphas are compared without a
 * tolerance.
 */
using Halka.Platform;
using static Halka.Tests.motion.MotionFixture;

namespace Halka.Tests.motion;

[Collection("Engine")]
public sealed class UIFaderTests
{
    private static AlphaGroup Group(SceneObject obj) => obj.RequireComponent<AlphaGroup>();

    /// <summary>
    /// The alpha set beforehand, 0.3 or 0.6, must leave no trace: a fade out begins at 1 and a fade
    /// in at 0. In the 0.5 s fade out each frame takes off 0.125 / 0.5 = 0.25. With a duration of 0
    /// the end value and the action still wait for the first frame.
    /// </summary>
    [Theory]
    // fade, alpha before, duration, alpha right after the start, then after each frame of 0.125 s
    [InlineData("out", 0.3f, 0.5f, 1f, new[] { 0.75f, 0.5f, 0.25f, 0f })]
    [InlineData("in", 0.6f, 0.5f, 0f, new[] { 0.25f, 0.5f, 0.75f, 1f })]
    [InlineData("out", 0.3f, 0f, 1f, new[] { 0f })]
    public void A_fade_jumps_to_its_start_value_and_calls_its_action_in_the_frame_it_ends(
        string fade, float before, float duration, float jump, float[] alphas)
    {
        var (scene, obj) = Widget();
        UIFader.setAlpha(obj, before);
        var calls = new List<(string, float)>();
        if (fade == "in")
        {
            UIFader.fadeIn(obj, duration, (w, p) => calls.Add(($"{w.name} {p}", Group(w).alpha)), 9);
        }
        else
        {
            UIFader.fadeOut(obj, duration, (w, p) => calls.Add(($"{w.name} {p}", Group(w).alpha)), 9);
        }
        Assert.Equal(jump, Group(obj).alpha);

        foreach (float alpha in alphas)
        {
            // Checked before each step, so an action that came a frame too early fails here on the
            // next turn.
            Assert.Empty(calls);
            scene.Step(0.125f);
            Assert.Equal(alpha, Group(obj).alpha);
        }
        // The action noted the final alpha, so the group has to be written before the action is
        // called.
        Assert.Equal(new[] { ("tile 9", alphas[^1]) }, calls);
        Assert.Single(obj.GetComponents<AlphaGroup>());
    }

    [Fact]
    public void IsFading_holds_from_the_start_until_the_end_of_the_frame_that_finishes()
    {
        var (scene, obj) = Widget();
        var seen = new List<bool>();
        // Steps after the widget's own components in each frame, so it sees the fader after it has finished.
        SceneObject child = Positioner.Image(obj, EngineFixture.Sprite(), 10, 10, 200, 300);
        child.AddComponent(new Probe(() => seen.Add(UIFader.isFading(obj))));
        scene.Step(0.1f);
        seen.Clear();

        Assert.False(UIFader.isFading(obj));
        UIFader.fadeIn(obj, 0.2f, () => seen.Add(UIFader.isFading(obj)));
        Assert.True(UIFader.isFading(obj));
        Run(scene, 0.1f, 3);
        // Frame 1 gives the first true. In frame 2 the 0.2 s are up: the action notes true and the
        // probe, later in the same frame, notes true again. Only frame 3 gives false.
        Assert.Equal(new[] { true, true, true, false }, seen);
        Assert.False(UIFader.isFading(obj));
    }

    [Fact]
    public void A_fade_in_over_a_running_fade_out_lets_the_fade_out_finish_and_runs_on_to_1()
    {
        var (scene, obj) = Widget();
        var calls = new List<string>();
        UIFader.fadeOut(obj, 1, () => calls.Add("out"));
        Run(scene, 0.25f, 2);
        Assert.Equal(0.5f, Group(obj).alpha);

        UIFader.fadeIn(obj, 0.5f, () => calls.Add("in"));
        Assert.Equal(0f, Group(obj).alpha);
        scene.Step(0.125f);
        // The older fade ends in this frame although only 0.625 of its 1 s has passed. The alpha
        // follows the newer one: 0.125 / 0.5 = 0.25.
        Assert.Equal(new[] { "out" }, calls);
        Assert.Equal(0.25f, Group(obj).alpha);
        Run(scene, 0.125f, 3);
        Assert.Equal(new[] { "out", "in" }, calls);
        Assert.Equal(1f, Group(obj).alpha);
        Assert.False(UIFader.isFading(obj));
        Assert.Single(obj.GetComponents<AlphaGroup>());
    }

    [Fact]
    public void A_fader_restarted_from_its_own_action_carries_on_the_other_way()
    {
        var (scene, obj) = Widget();
        int ends = 0;
        UIFader? fader = null;
        fader = UIFader.fadeOut(obj, 0.25f, () =>
        {
            // The restart passes no action, yet the first one is kept and runs again at the end of
            // the second fade; the count stops it from starting a third.
            if (++ends == 1)
            {
                fader!.fadeIn(0.5f);
            }
        });
        scene.Step(0.25f);
        Assert.Equal(0f, Group(obj).alpha);
        Assert.True(UIFader.isFading(obj));
        scene.Step(0.25f);
        Assert.Equal(0.5f, Group(obj).alpha);
        scene.Step(0.25f);
        Assert.Equal(1f, Group(obj).alpha);
        Assert.Equal(2, ends);
        Assert.False(UIFader.isFading(obj));
    }

    [Fact]
    public void SetAlpha_makes_one_group_that_dims_the_whole_subtree()
    {
        var (_, obj) = Widget();
        SceneObject child = Positioner.Image(obj, EngineFixture.Sprite(), 10, 10, 200, 300);
        UIFader.setAlpha(obj, 0.5f);
        UIFader.setAlpha(obj, 0.4f);
        Assert.Single(obj.GetComponents<AlphaGroup>());
        // The second call replaces the 0.5 instead of multiplying with it, which would give 0.2,
        // and the child takes its opacity from the group on its parent.
        Assert.Equal(0.4f, Scene.EffectiveAlpha(child));
        Assert.False(UIFader.isFading(obj));
    }

    private sealed class Probe(Action step) : Component
    {
        public override void Update(float deltaTime) => step();
    }
}
