using StbImageSharp;

namespace Halka.Tests.ui;

/// <summary>The key map, and the keyboard sprite drawn over it: a tap on a drawn key must type that key.</summary>
public sealed class KeyboardSpriteTests
{
    // Inside a drawn key, clear of its printed letter: this far in from its rectangle's corners, in key-space units.
    private const float Inner = 12;

    private static readonly Lazy<ImageResult> Sprite = new(() =>
        ImageResult.FromMemory(File.ReadAllBytes(RepositoryPaths.Of("src", "Halka", "Content", "textures", "keyboard.png")),
            ColorComponents.RedGreenBlueAlpha));

    public static TheoryData<float, float, char, char> Points => new()
    {
        // kx, ky, key in small letters, key in capitals
        { 0, 0, '1', '1' },
        { 719.9f, 80, '0', '0' },
        { 720, 40, KeyboardKeys.NONE, KeyboardKeys.NONE },
        { 100, 90, KeyboardKeys.NONE, KeyboardKeys.NONE },
        { 0, 95, 'q', 'Q' },
        { 30, 240, KeyboardKeys.NONE, KeyboardKeys.NONE },
        { 34, 240, 'a', 'A' },
        { 681.9f, 285, 'l', 'L' },
        { 682, 240, KeyboardKeys.NONE, KeyboardKeys.NONE },
        { 68, 340, 'z', 'Z' },
        { 571.9f, 340, 'm', 'M' },
        { 580, 300, KeyboardKeys.NONE, KeyboardKeys.NONE },
        { 590, 300, KeyboardKeys.BACKSPACE, KeyboardKeys.BACKSPACE },
        { 720, 300, KeyboardKeys.NONE, KeyboardKeys.NONE },
        { 200, 390, KeyboardKeys.NONE, KeyboardKeys.NONE },
        { 40, 395, KeyboardKeys.SPACE, KeyboardKeys.SPACE },
        { 490, 485, KeyboardKeys.SPACE, KeyboardKeys.SPACE },
        { 491, 440, KeyboardKeys.NONE, KeyboardKeys.NONE },
        { 520, 440, KeyboardKeys.ENTER, KeyboardKeys.ENTER },
        { 680, 485, KeyboardKeys.ENTER, KeyboardKeys.ENTER },
        { 681, 440, KeyboardKeys.NONE, KeyboardKeys.NONE },
        { 600, 486, KeyboardKeys.NONE, KeyboardKeys.NONE },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Key_map_bounds(float kx, float ky, char lower, char upper)
    {
        Assert.Equal(lower, KeyboardKeys.keyAt(kx, ky, false));
        Assert.Equal(upper, KeyboardKeys.keyAt(kx, ky, true));
    }

    [Fact]
    public void Every_key_is_listed_once_and_its_centre_types_it()
    {
        var keys = KeyboardKeys.keys();
        string expected = KeyboardKeys.line1 + KeyboardKeys.line2 + KeyboardKeys.line3 + KeyboardKeys.line4
            + KeyboardKeys.BACKSPACE + KeyboardKeys.SPACE + KeyboardKeys.ENTER;
        Assert.Equal(expected.OrderBy(c => c), keys.Select(k => k.key).OrderBy(c => c));
        foreach (var (key, left, top, right, bottom) in keys)
        {
            Assert.Equal(key, KeyboardKeys.keyAt((left + right) / 2, (top + bottom) / 2, false));
        }
    }

    [Fact]
    public void Sprite_spans_the_key_space()
    {
        // Drawn across the whole 1080-wide logical screen, it must not be magnified there.
        const int ScreenWidth = 1080;
        float scale = Sprite.Value.Width / KeyboardKeys.WIDTH;
        Assert.True(Sprite.Value.Width >= ScreenWidth, $"keyboard.png is {Sprite.Value.Width} wide, too small to stay sharp full-width");
        Assert.InRange(Sprite.Value.Height, KeyboardKeys.HEIGHT * scale - 1, KeyboardKeys.HEIGHT * scale + 1);
    }

    [Fact]
    public void Every_drawn_key_lies_on_its_rectangle_and_its_centre_types_it()
    {
        foreach (var (key, left, top, right, bottom) in KeyboardKeys.keys())
        {
            string name = key switch { KeyboardKeys.BACKSPACE => "backspace", KeyboardKeys.SPACE => "space", KeyboardKeys.ENTER => "enter", _ => key.ToString() };
            foreach (var (x, y) in new[] { (left + Inner, top + Inner), (right - Inner, top + Inner), (left + Inner, bottom - Inner), (right - Inner, bottom - Inner) })
            {
                Assert.True(IsKey(x, y), $"key {name}: no key drawn at ({x}, {y})");
            }
            foreach (var (x, y) in new[] { (left + 1, (top + bottom) / 2), (right - 1, (top + bottom) / 2), ((left + right) / 2, top + 1), ((left + right) / 2, bottom - 1) })
            {
                Assert.False(IsKey(x, y), $"key {name}: its tile runs into the gap at ({x}, {y})");
            }

            // The drawn tile's own extent, found by walking out from inside it along lines clear of its letter.
            float row = top + Inner, column = left + Inner;
            float drawnLeft = Walk(left + Inner, row, -1, 0), drawnRight = Walk(left + Inner, row, 1, 0);
            float drawnTop = Walk(column, top + Inner, 0, -1), drawnBottom = Walk(column, top + Inner, 0, 1);
            Assert.Equal(key, KeyboardKeys.keyAt((drawnLeft + drawnRight) / 2, (drawnTop + drawnBottom) / 2, false));
        }
    }

    [Theory]
    [InlineData(360, 87)]
    [InlineData(360, 190)]
    [InlineData(360, 290)]
    [InlineData(17, 240)]
    [InlineData(700, 240)]
    [InlineData(30, 340)]
    [InlineData(581, 340)]
    [InlineData(505, 440)]
    [InlineData(700, 440)]
    [InlineData(360, 500)]
    public void Places_that_type_nothing_show_no_key(float kx, float ky)
    {
        Assert.Equal(KeyboardKeys.NONE, KeyboardKeys.keyAt(kx, ky, false));
        Assert.False(IsKey(kx, ky), $"a key is drawn at ({kx}, {ky}), where a tap types nothing");
    }

    /// <summary>Walks from (x, y) in steps of a quarter unit while the pixel is a key's, and returns the last such point.</summary>
    private static float Walk(float x, float y, float dx, float dy)
    {
        while (IsKey(x + dx * 0.25f, y + dy * 0.25f))
        {
            x += dx * 0.25f;
            y += dy * 0.25f;
        }
        return dx != 0 ? x : y;
    }

    /// <summary>A key's pixel is opaque and light or brightly coloured; the panel between keys is dark or clear.</summary>
    private static bool IsKey(float kx, float ky)
    {
        ImageResult image = Sprite.Value;
        float scale = image.Width / KeyboardKeys.WIDTH;
        int px = (int)(kx * scale), py = (int)(ky * scale);
        if (px < 0 || py < 0 || px >= image.Width || py >= image.Height)
        {
            return false;
        }
        int at = (py * image.Width + px) * 4;
        byte r = image.Data[at], g = image.Data[at + 1], b = image.Data[at + 2], a = image.Data[at + 3];
        double light = (0.2126 * r + 0.7152 * g + 0.0722 * b) / 255;
        return a > 200 && light > 0.3;
    }
}
