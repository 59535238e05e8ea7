/*
 * Checks a scene tree from outside: world position, scale and rotation after an ancestor changes,
 * removals carried out by a step, and the order and alpha of the drawing walk. The tests take a
 * new scene from EngineFixture and hang objects under its root through Child. Expected world
 * values are worked out by hand from the offsets in the setup, so changing a coordinate there
 * means working out the results again.
 */
using System.Numerics;
using Halka.Platform;

namespace Halka.Tests.platform;

/// <summary>The tree's cached world values, its drawing walk and its end-of-frame removals.</summary>
[Collection("Engine")]
public sealed class SceneTreeTests
{
    private static SceneObject Child(SceneObject parent, string name, Vector3 at)
    {
        // The point is a world position, which the setter has to turn into an offset from the
        // parent. Attach the object and place its ancestors first, or the offset is taken against
        // the wrong parent values.
        var o = new SceneObject(name, parent.scene);
        parent.AddChild(o);
        o.position = at;
        return o;
    }

    public static TheoryData<string> Changes => new() { "move", "scale", "turn", "reparent" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_grandchild_follows_a_change_made_after_its_world_values_were_read(string change)
    {
        Scene scene = EngineFixture.NewScene();
        SceneObject a = Child(scene.root, "a", new Vector3(500, 500, 0));
        SceneObject b = Child(a, "b", new Vector3(600, 500, 0));
        SceneObject c = Child(b, "c", new Vector3(700, 500, 0));
        SceneObject other = Child(scene.root, "other", new Vector3(100, 100, 0));
        // This read gives the tree the chance to cache c's world values before the change; without
        // it a stale cache could go unnoticed.
        Assert.Equal(new Vector3(700, 500, 0), c.position);

        (Vector3 expected, Vector2 scale, float turn) = change switch
        {
            "move" => Move(a),
            "scale" => Scale(a),
            "turn" => Turn(a),
            _ => Reparent(b, other),
        };

        Assert.Equal(expected.X, c.position.X, 3);
        Assert.Equal(expected.Y, c.position.Y, 3);
        Assert.Equal(scale, c.worldScale);
        Assert.Equal(turn, c.worldRotationDegrees);

        static (Vector3, Vector2, float) Move(SceneObject a)
        {
            a.position = new Vector3(400, 300, 0);
            // a moves by (-100, -200), which takes c from (700, 500) to (600, 300).
            return (new Vector3(600, 300, 0), Vector2.One, 0);
        }

        static (Vector3, Vector2, float) Scale(SceneObject a)
        {
            a.localScaleXY = new Vector2(2, 0.5f);
            // The two 100 px offsets below a both double: 500 + 200 + 200 = 900. The y offsets are
            // zero, so the 0.5 shows in the scale alone.
            return (new Vector3(900, 500, 0), new Vector2(2, 0.5f), 0);
        }

        static (Vector3, Vector2, float) Turn(SceneObject a)
        {
            a.localRotationDegrees = 90;
            // c lies 200 px along x from a; a quarter turn puts that along y, at 500 + 200 = 700.
            return (new Vector3(500, 700, 0), Vector2.One, 90);
        }

        static (Vector3, Vector2, float) Reparent(SceneObject b, SceneObject other)
        {
            other.localScaleXY = new Vector2(3, 3);
            other.AddChild(b);
            // b keeps its place on screen; c, 100 px right of b, now sits 300 px right of it.
            other.position = new Vector3(200, 100, 0);
            // c first lands at 600 + 300 = 900, and moving other by 100 takes it on to 1000.
            return (new Vector3(1000, 500, 0), new Vector2(3, 3), 0);
        }
    }

    [Fact]
    public void Setting_a_world_position_under_a_turned_and_scaled_parent_lands_there()
    {
        Scene scene = EngineFixture.NewScene();
        SceneObject parent = Child(scene.root, "parent", new Vector3(300, 300, 0));
        parent.localRotationDegrees = 30;
        parent.localScaleXY = new Vector2(2, 3);
        // The parent is turned and scaled before this call, so the setter must undo both to place
        // the child (120, -50) away from it.
        SceneObject child = Child(parent, "child", new Vector3(420, 250, 0));

        Assert.Equal(420, child.position.X, 3);
        Assert.Equal(250, child.position.Y, 3);
        Assert.True(child.Contains(new Vector2(420, 250)));
    }

    [Fact]
    public void Destroying_many_children_in_one_frame_keeps_the_rest_in_order_and_drops_removed_components()
    {
        Scene scene = EngineFixture.NewScene();
        var kids = Enumerable.Range(0, 50).Select(i => Child(scene.root, $"k{i}", new Vector3(i, i, 0))).ToList();
        var groups = kids.Select(k => k.AddComponent(new AlphaGroup())).ToList();
        // Indices 0, 3, ... 48 go, which is 17 of 50 objects. Objects 1 and 2 stay and lose their
        // component, while 4 keeps both, as the control.
        for (int i = 0; i < kids.Count; i += 3)
        {
            kids[i].Destroy();
        }
        groups[1].Remove();
        groups[2].Remove();
        scene.Step(1 / 60f);

        Assert.Equal(kids.Where((_, i) => i % 3 != 0), scene.root.children);
        Assert.All(kids.Where((_, i) => i % 3 == 0), k => Assert.Null(k.parent));
        Assert.Empty(kids[1].components);
        Assert.Empty(kids[2].components);
        Assert.Single(kids[4].components);
    }

    [Fact]
    public void The_drawing_walk_multiplies_alpha_down_the_tree_and_skips_what_is_faded_out_or_hidden()
    {
        Scene scene = EngineFixture.NewScene();
        SceneObject half = Child(scene.root, "half", Vector3.Zero);
        half.AddComponent(new AlphaGroup { alpha = 0.5f });
        SceneObject quarter = Child(half, "quarter", Vector3.Zero);
        quarter.AddComponent(new AlphaGroup { alpha = 0.5f });
        SceneObject gone = Child(scene.root, "gone", Vector3.Zero);
        gone.AddComponent(new AlphaGroup { alpha = 0 });
        Child(gone, "under gone", Vector3.Zero);
        SceneObject hidden = Child(scene.root, "hidden", Vector3.Zero);
        hidden.SetActive(false);
        Child(scene.root, "last", Vector3.Zero);

        var seen = new DrawingOrderRecorder { Seen = new List<(string, float)>() };
        scene.VisitInDrawingOrder(ref seen);

        // quarter comes out at 0.5 × 0.5 = 0.25. "under gone" is missing because an alpha of 0
        // ends the walk for the whole subtree.
        Assert.Equal(new[] { ("Canvas", 1f), ("half", 0.5f), ("quarter", 0.25f), ("last", 1f) }, seen.Seen);
        Assert.Equal(0.25f, Scene.EffectiveAlpha(quarter));
    }
}
