/*
 * Places two widgets in a 1000 × 1000 scene and asks whether their boxes are in contact. The
 * answer must follow the widgets as shown, including their scale, visibility and a parent's
 * movement, and it needs a box on both. The scene's size makes the layout numbers equal to pixels,
 * so the edges can be worked out directly from the test data.
 */
using System.Numerics;
using Halka.Platform;

namespace Halka.Tests.motion;

[Collection("Engine")]
public sealed class UIColliderTests
{
    /// <summary>
    /// Scaling works about the centre: at left 540 and scale 2 the box spans 490 to 690 and reaches
    /// the first, which ends at 500. At left 480 and scale 0.5 it spans 505 to 555 and misses it. A
    /// shared edge at 500 counts as contact.
    /// </summary>
    [Theory]
    // the second widget's left, top, scale, shown, has a box -> in contact with a 100 × 100 box at (400, 400)
    [InlineData(450, 450, 1, true, true, true)]
    [InlineData(500, 400, 1, true, true, true)]
    [InlineData(500.5f, 400, 1, true, true, false)]
    [InlineData(450, 520, 1, true, true, false)]
    [InlineData(540, 400, 2, true, true, true)]
    [InlineData(480, 400, 0.5f, true, true, false)]
    [InlineData(450, 450, 1, false, true, false)]
    [InlineData(450, 450, 1, true, false, false)]
    public void Boxes_are_in_contact_when_the_shown_scaled_rectangles_overlap_or_touch(
        float left, float top, float scale, bool shown, bool hasBox, bool expected)
    {
        Scene scene = EngineFixture.NewScene(1000, 1000);
        SceneObject a = Positioner.Image(scene.root, EngineFixture.Sprite(), 100, 100, 400, 400);
        SceneObject b = Positioner.Image(scene.root, EngineFixture.Sprite(), 100, 100, left, top);
        UICollider.addCollider(a);
        if (hasBox)
        {
            UICollider.addCollider(b);
        }
        // The scale changes after the box was added, so a box measured once at that time would
        // give wrong answers.
        UIScaler.setScale(b, scale);
        b.SetActive(shown);
        Assert.Equal(expected, UICollider.isCollided(a, b));
        Assert.Equal(expected, UICollider.isCollided(b, a));
    }

    [Fact]
    public void A_box_goes_where_its_widget_moves_and_is_added_once()
    {
        Scene scene = EngineFixture.NewScene(1000, 1000);
        SceneObject group = Positioner.Image(scene.root, EngineFixture.Sprite(), 1000, 1000, 0, 0);
        SceneObject a = Positioner.Image(group, EngineFixture.Sprite(), 100, 100, 0, 0);
        SceneObject b = Positioner.Image(scene.root, EngineFixture.Sprite(), 100, 100, 800, 800);
        UICollider.addCollider(a);
        UICollider.addCollider(a);
        UICollider.addCollider(b);
        Assert.Single(a.GetComponents<UICollider>());
        Assert.False(UICollider.isCollided(a, b));

        // Only the parent moves. The first box then spans 750 to 850 on both axes and overlaps the
        // second, which starts at 800.
        Positioner.shiftPosition(group, 750, 750);
        Assert.True(UICollider.isCollided(a, b));
        Assert.Equal(new Vector2(100, 100), a.RequireComponent<UICollider>().size);
    }
}
