/*
 * Checks the conversion between a layout space 1000 units wide and high, with y running down from
 * the top, and world pixels, with y running up from the bottom, on a 1080 by 1920 screen. One unit
 * is therefore 1.08 pixels across and 1.92 down, and the expected numbers below come from those
 * two factors. The tests build widgets under the root of a new scene and read back their position,
 * size and components. Font, sprite and sound lists are static, so a test that fills one sets it
 * to null at its end.
 */
using System.Numerics;
using Halka.Platform;

namespace Halka.Tests.ui;

[Collection("Engine")]
public sealed class PositionerTests
{
    [Fact]
    public void Conversions_on_a_1080_by_1920_screen()
    {
        EngineFixture.NewScene();
        Assert.Equal(1.7777778f, Positioner.getScaledYX());
        Assert.Equal(177.78f, 100 * Positioner.getScaledYX(), 2);
        // Pixel 0 is the bottom edge, which is 1000 in layout units, and pixel 1920 is the top,
        // which is 0; x is not flipped.
        Assert.Equal(1000f, Positioner.getPixelToY(0));
        Assert.Equal(0f, Positioner.getPixelToY(1920));
        Assert.Equal(1000f, Positioner.getPixelToX(1080));
        Assert.Equal(108f, Positioner.getScaledX(100));
        Assert.Equal(192f, Positioner.getScaledY(100));
    }

    /// <summary>
    /// The centre is ((left + w / 2) * 1.08, 1920 - (top + h / 2) * 1.92). The last row gives (-100
    /// + 25) * 1.08 = -81 and 1920 - 525 * 1.92 = 912, so a place left of the screen is kept and
    /// not clamped.
    /// </summary>
    [Theory]
    // width, height, left, top -> centre x, centre y, pixel width, pixel height
    [InlineData(100, 50, 0, 0, 54, 1872, 108, 96)]
    [InlineData(1000, 1000, 0, 0, 540, 960, 1080, 1920)]
    [InlineData(200, 100, 400, 900, 540, 96, 216, 192)]
    [InlineData(50, 50, -100, 500, -81, 912, 54, 96)]
    public void Image_is_placed_by_the_placement_rule(float w, float h, float left, float top, float cx, float cy, float pw, float ph)
    {
        Scene scene = EngineFixture.NewScene();
        SceneObject image = Positioner.Image(scene.root, EngineFixture.Sprite(), w, h, left, top);
        Assert.Equal(new Vector2(cx, cy), new Vector2(image.position.X, image.position.Y));
        Assert.Equal(new Vector2(pw, ph), image.size);
        Assert.Same(scene.root, image.parent);
        Assert.Equal(scene.root.children[^1], image);

        // Placing the image again with the same numbers must not move it: Image and Position share
        // one rule.
        Positioner.Position(image, w, h, left, top);
        Assert.Equal(new Vector2(cx, cy), new Vector2(image.position.X, image.position.Y));
    }

    [Fact]
    public void SetPosition_puts_the_unscaled_top_left_corner_at_the_point()
    {
        Scene scene = EngineFixture.NewScene();
        SceneObject image = Positioner.Image(scene.root, EngineFixture.Sprite(), 100, 50, 300, 300);
        image.localScaleXY = new Vector2(2, 2);
        Positioner.setPosition(image, 0, 0);
        // The half size used is that of the unscaled image, 54 by 48 pixels. Counting the scale of
        // 2 would put the centre at (108, 1824).
        Assert.Equal(new Vector3(54, 1920 - 48, 0), image.position);

        Positioner.shiftPosition(image, 100, 100);
        // A shift of 100 down is 192 pixels, subtracted because world y grows upwards.
        Assert.Equal(new Vector3(54 + 108, 1920 - 48 - 192, 0), image.position);
    }

    [Fact]
    public void Children_keep_their_offsets_when_the_parent_moves_and_scales()
    {
        Scene scene = EngineFixture.NewScene();
        SceneObject group = Positioner.Image(scene.root, EngineFixture.Sprite(), 1000, 1000, 0, 0);
        SceneObject child = Positioner.Image(group, EngineFixture.Sprite(), 100, 50, 0, 0);
        // The child's left and top are measured from the screen, not from its group: the result is
        // the same as directly under the root.
        Assert.Equal(new Vector3(54, 1872, 0), child.position);

        Positioner.shiftPosition(group, 500, 0);
        Assert.Equal(54 + 540, child.position.X, 3);

        // This call takes the centre in pixels, and brings the group back to the middle before it
        // is scaled.
        Positioner.setPositionNonScaled(group, 540, 960);
        group.localScaleXY = new Vector2(0.5f, 0.5f);
        // Scaling the parent halves the child's distance from the parent's centre: 540 - 486 * 0.5
        // = 297.
        Assert.Equal(540 + (54 - 540) * 0.5f, child.position.X, 3);
        Assert.Equal(new Vector2(0.5f, 0.5f), child.worldScale);
    }

    [Fact]
    public void Label_font_size_is_truncated_and_caps_best_fit()
    {
        Scene scene = EngineFixture.NewScene();
        UIResources.fonts = new[] { EngineFixture.Font };
        SceneObject obj = Positioner.Label(scene.root, "abaku", "Merhaba", 500, 100, 0, 0, 40, Anchor.MiddleCenter, Color.black, true);
        var label = obj.RequireComponent<LabelComponent>();
        Assert.Equal("LABEL", obj.name);
        // 40 units are 40 * 1.92 = 76.8 pixels, cut to 76 and not rounded to 77. Best fit may only
        // shrink the text from there.
        Assert.Equal(76, label.fontSize);
        Assert.Equal(76, label.bestFitMaxSize);
        Assert.Equal(1, label.bestFitMinSize);
        Assert.InRange(label.effectiveFontSize, 1, 76);
        Assert.NotNull(label.font);

        Positioner.setText(obj, "Çok uzun bir soru metni burada satırlara bölünecek ve küçülecek");
        // The upper bound is 75, not 76, so the long text must really have shrunk after setText.
        Assert.InRange(label.effectiveFontSize, 1, 75);
        UIResources.fonts = null;
    }

    [Fact]
    public void A_missing_font_or_sprite_still_makes_the_widget()
    {
        Scene scene = EngineFixture.NewScene();
        UIResources.fonts = Array.Empty<FontAsset>();
        UIResources.sprites = Array.Empty<SpriteAsset>();
        SceneObject label = Positioner.Label(scene.root, "yok", "metin", 100, 100, 0, 0, 40, Anchor.UpperLeft, Color.black);
        SceneObject image = Positioner.Image(scene.root, UIResources.getSprite("yok"), 100, 100, 0, 0);
        Assert.Null(label.RequireComponent<LabelComponent>().font);
        Assert.Null(image.RequireComponent<ImageComponent>().sprite);
        // An unknown sprite gives a ratio of 0 and no exception, so a width multiplied by it
        // becomes 0.
        Assert.Equal(0f, UIResources.getSpriteRatio("yok"));
        UIResources.fonts = null;
        UIResources.sprites = null;
    }

    [Fact]
    public void Two_sounds_on_one_object_are_independent_players()
    {
        Scene scene = EngineFixture.NewScene();
        var clip = new AudioClip("bubble", "");
        UIResources.sounds = new[] { clip };
        // Each call adds a player of its own to the same object, so stopping one leaves the other
        // playing.
        AudioPlayer a = Positioner.Sound(scene.root, "bubble", 0.4f, false);
        AudioPlayer b = Positioner.Sound(scene.root, "bubble", 0.7f, true);
        a.Play();
        Assert.True(a.isPlaying);
        Assert.False(b.isPlaying);
        b.Play();
        a.Stop();
        Assert.False(a.isPlaying);
        Assert.True(b.isPlaying);
        Assert.Equal(2, scene.root.GetComponents<AudioPlayer>().Count());
        UIResources.sounds = null;
    }

    [Fact]
    public void Sprite_is_sized_through_its_scale()
    {
        Scene scene = EngineFixture.NewScene();
        SceneObject sprite = Positioner.Sprite(scene.root, EngineFixture.Sprite("s", 200, 50), 100, 50, 0, 0);
        // Only the product of size and scale is fixed here: 100 * 1.08 by 50 * 1.92 pixels,
        // whatever the sprite's own 200 by 50 shape.
        Vector2 drawn = sprite.size * sprite.worldScale;
        Assert.Equal(108f, drawn.X, 3);
        Assert.Equal(96f, drawn.Y, 3);
    }
}
