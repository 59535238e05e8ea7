/*
 * Drives the on-screen keyboard by calling its touch handler directly, and checks the text it
 * builds and the callbacks it makes. Keyboard() creates the scene and the keyboard and returns a
 * log that gains one entry for each callback, holding the text at that moment. Touch converts a
 * point of the key space to layout units, and Key aims at the middle of a key's rectangle. The
 * last test instead queues physical key events in the running scene, which must reach the same
 * typing rules.
 */
using Halka.Platform;

namespace Halka.Tests.ui;

/// <summary>The on-screen keyboard on a bare scene: touches in its key space, by the rows' rectangles.</summary>
[Collection("Engine")]
public sealed class UIKeyboardTests
{
    /// <summary>
    /// The keyboard's place on the screen in layout units. Touch stretches the key space over this
    /// area, so x 360 lands at 500 and y 507 at 800.
    /// </summary>
    private const float Left = 0;
    private const float Top = 500;
    private const float Width = 1000;
    private const float Height = 300;

    private static (UIKeyboard, List<string>) Keyboard(int maxLength = 20)
    {
        Scene scene = EngineFixture.NewScene();
        UIResources.loadResources();
        var calls = new List<string>();
        // Declared before it is built because both callbacks read it. They run only on a touch,
        // when the variable has been set.
        UIKeyboard? keyboard = null;
        keyboard = new UIKeyboard(scene.root, Width, Height, Left, Top, () => calls.Add("press:" + keyboard!.getText()),
            () => calls.Add("enter:" + keyboard!.getText()));
        keyboard.setMaxLength(maxLength);
        return (keyboard, calls);
    }

    /// <summary>A touch at (kx, ky) of the 720 × 507 key space.</summary>
    private static void Touch(UIKeyboard keyboard, float kx, float ky) =>
        keyboard.onKeyPress(Left + kx / 720 * Width, Top + ky / 507 * Height);

    /// <summary>The centre of a key, by its character in the small-letter rows.</summary>
    private static void Key(UIKeyboard keyboard, char key)
    {
        // First throws if no key has this character, so a wrong character in a test fails here and
        // not as a touch that misses.
        var rect = KeyboardKeys.keys().First(k => k.key == key);
        Touch(keyboard, (rect.left + rect.right) / 2, (rect.top + rect.bottom) / 2);
    }

    [Fact]
    public void Each_word_starts_with_a_capital_and_spaces_never_double()
    {
        (UIKeyboard keyboard, List<string> calls) = Keyboard();
        // A space is refused while the text is empty, yet the touch is still reported.
        Key(keyboard, KeyboardKeys.SPACE);
        Assert.Equal("", keyboard.getText());
        var seen = new List<string>();
        foreach (char key in new[] { 'a', 'b', ' ', ' ', 'c', 'd' })
        {
            Key(keyboard, key);
            seen.Add(keyboard.getText());
        }
        Assert.Equal(new[] { "A", "Ab", "Ab ", "Ab ", "Ab C", "Ab Cd" }, seen);
        // One report for the refused first space and six for the loop, including the doubled space
        // that changed nothing.
        Assert.Equal(7, calls.Count);
        Assert.All(calls, c => Assert.StartsWith("press:", c));
        Key(keyboard, KeyboardKeys.ENTER);
        Assert.Equal("enter:Ab Cd", calls[^1]);
    }

    [Fact]
    public void After_a_backspace_to_one_letter_the_next_is_small()
    {
        (UIKeyboard keyboard, _) = Keyboard();
        Key(keyboard, 'a');
        Key(keyboard, 'b');
        Key(keyboard, KeyboardKeys.BACKSPACE);
        Assert.Equal("A", keyboard.getText());
        // The text is back to a single capital, but the next letter still continues a word, so it
        // stays small.
        Key(keyboard, 'c');
        Assert.Equal("Ac", keyboard.getText());
    }

    [Fact]
    public void At_its_length_limit_only_backspace_changes_the_text_and_every_touch_still_reports()
    {
        (UIKeyboard keyboard, List<string> calls) = Keyboard(10);
        foreach (char key in "abcdefghij")
        {
            Key(keyboard, key);
        }
        Assert.Equal("Abcdefghij", keyboard.getText());
        Key(keyboard, 'k');
        Key(keyboard, KeyboardKeys.SPACE);
        Assert.Equal("Abcdefghij", keyboard.getText());
        Key(keyboard, KeyboardKeys.BACKSPACE);
        Assert.Equal("Abcdefghi", keyboard.getText());
        // Ten letters, the refused k, the refused space and the backspace make 13 reports.
        Assert.Equal(13, calls.Count);
    }

    [Theory]
    [InlineData(300, 90)]
    [InlineData(30, 240)]
    [InlineData(580, 300)]
    [InlineData(300, 500)]
    [InlineData(720, 40)]
    public void A_touch_between_or_beside_the_keys_types_nothing_but_reports(float kx, float ky)
    {
        (UIKeyboard keyboard, List<string> calls) = Keyboard();
        Touch(keyboard, kx, ky);
        Assert.Equal("", keyboard.getText());
        Assert.Equal(new[] { "press:" }, calls);
    }

    [Fact]
    public void The_first_key_of_a_row_starts_where_the_row_does()
    {
        (UIKeyboard keyboard, _) = Keyboard();
        // The left edge at 34 belongs to the key, while 30 at the same height, used in the test
        // above, misses it.
        Touch(keyboard, 34, 240);
        Assert.Equal("A", keyboard.getText());
    }

    [Fact]
    public void While_disabled_touches_change_nothing_and_report_nothing()
    {
        (UIKeyboard keyboard, List<string> calls) = Keyboard();
        keyboard.setEnabled(false);
        Key(keyboard, 'a');
        // Enter is tried as well, because it reports through the other callback.
        Key(keyboard, KeyboardKeys.ENTER);
        Assert.Equal("", keyboard.getText());
        Assert.Empty(calls);
    }

    /// <summary>
    /// In the first row the text is full at "Agb C", so 1, x, y and z are refused, and the
    /// backspace then removes the C. The typed capital B comes out small: case follows the place in
    /// the word, not the key event.
    /// </summary>
    [Theory]
    [InlineData(5, "ağB ç1xyz\b\n", "Agb ")]
    // Turkish letters press the Latin key they are written with; the eleventh character passes the limit.
    [InlineData(10, "Şule Çiğdem\n", "Sule Cigde")]
    [InlineData(10, "İIıiÖÜöü\n", "Iiiiouou")]
    [InlineData(10, "ÇAĞ\bĞ\n", "Cag")]
    public void The_physical_keyboard_presses_the_same_keys_folding_Turkish_letters(int maxLength, string typed, string text)
    {
        (UIKeyboard keyboard, List<string> calls) = Keyboard(maxLength);
        // Keyboard() does not return its scene, so the one it started is fetched from the engine.
        Scene scene = Engine.RunningScene();
        foreach (char c in typed)
        {
            // Backspace and Enter arrive as named keys, other characters as text events.
            scene.Enqueue(c switch
            {
                '\b' => new InputEvent(InputKind.Key, default, key: "Backspace"),
                '\n' => new InputEvent(InputKind.Key, default, key: "Enter"),
                _ => new InputEvent(InputKind.Text, default, c),
            });
        }
        // One step of zero time must handle the whole queue, in the order it was filled.
        scene.Step(0);
        Assert.Equal(text, keyboard.getText());
        Assert.Equal("enter:" + text, calls[^1]);
    }
}
