using System.Numerics;
using Halka.Platform;

namespace Halka.Tests.ui;

/// <summary>The on-screen keyboard through the real hit-testing: its keys as touch areas and as stops of the focus.</summary>
[Collection("Engine")]
public sealed class UIKeyboardFocusTests
{
    private const float Left = 0;
    private const float Top = 500;
    private const float Width = 1000;
    private const float Height = 300;

    private static (Scene, UIKeyboard) Keyboard()
    {
        Scene scene = EngineFixture.NewScene();
        UIResources.loadResources();
        var keyboard = new UIKeyboard(scene.root, Width, Height, Left, Top, () => { }, () => { });
        return (scene, keyboard);
    }

    private static void Send(Scene scene, InputEvent e)
    {
        scene.Enqueue(e);
        scene.Step(1 / 60f);
    }

    private static void Key(Scene scene, string key) => Send(scene, new InputEvent(InputKind.Key, default, key: key));

    /// <summary>A tap at (kx, ky) of the 720 × 507 key space, in world pixels.</summary>
    private static void Tap(Scene scene, float kx, float ky)
    {
        var at = new Vector2(Positioner.getScaledX(Left + kx / 720 * Width), scene.height - Positioner.getScaledY(Top + ky / 507 * Height));
        Send(scene, new InputEvent(InputKind.PointerDown, at));
        Send(scene, new InputEvent(InputKind.PointerUp, at));
    }

    [Fact]
    public void A_tap_anywhere_on_a_key_types_it_and_a_tap_between_keys_types_nothing()
    {
        (Scene scene, UIKeyboard keyboard) = Keyboard();
        Tap(scene, 1, 96);      // q, at its top left corner
        Tap(scene, 143, 184);   // w, at its bottom right corner
        Tap(scene, 360, 90);    // between the rows
        Tap(scene, 20, 240);    // left of the a
        Tap(scene, 300, 440);   // space
        Tap(scene, 110, 200);   // s
        Assert.Equal("Qw S", keyboard.getText());
    }

    [Fact]
    public void Every_key_is_a_stop_and_the_arrows_and_Enter_type_a_name()
    {
        (Scene scene, UIKeyboard keyboard) = Keyboard();
        IReadOnlyList<SceneObject> stops = scene.focus.Stops();
        Assert.Equal(KeyboardKeys.keys().Count, stops.Count);
        Assert.DoesNotContain(keyboard.keyboard, stops);

        // Tab shows the ring on 1, the first key; Down is q, Enter types it as a capital, Right and Down go to w and s.
        Key(scene, "Tab");
        Key(scene, "Down");
        Key(scene, "Enter");
        Key(scene, "Right");
        Key(scene, "Enter");
        Key(scene, "Down");
        Key(scene, "Enter");
        Assert.Equal("Qws", keyboard.getText());

        // The physical Space types one space, and presses no key under the ring besides.
        Key(scene, "Space");
        Send(scene, new InputEvent(InputKind.Text, default, ' '));
        Assert.Equal("Qws ", keyboard.getText());
    }
}
