/*
 * Drives a text field through a scene's input queue to check when it accepts typing. Focus comes
 * with a tap on the field and goes with a tap elsewhere or with Enter; text sent without it is
 * dropped.
 */
using System.Numerics;
using Halka.Platform;

namespace Halka.Tests.ui;

[Collection("Engine")]
public sealed class InputTextTests
{
    /// <summary>
    /// Queues the events in order and advances the scene by one frame of a sixtieth of a second, so
    /// their effect can be checked on return.
    /// </summary>
    private static void Send(Scene scene, params InputEvent[] events)
    {
        foreach (InputEvent e in events)
        {
            scene.Enqueue(e);
        }
        scene.Step(1 / 60f);
    }

    /// <summary>
    /// This is only half a tap: callers send a `PointerDown` and a `PointerUp` at the object's
    /// position.
    /// </summary>
    private static InputEvent Tap(InputKind kind, SceneObject o) => new(kind, new Vector2(o.position.X, o.position.Y));

    private static InputEvent[] Typing(string text) => text.Select(c => new InputEvent(InputKind.Text, Vector2.Zero, c)).ToArray();

    [Fact]
    public void Takes_typing_only_while_it_has_the_focus()
    {
        Scene scene = EngineFixture.NewScene();
        SceneObject field = Positioner.InputText(scene.root, 500, 100, 100, 100);
        SceneObject elsewhere = Positioner.Image(scene.root, EngineFixture.Sprite(), 100, 100, 800, 800);
        var text = field.RequireComponent<TextField>();

        Send(scene, Typing("yok"));
        Assert.Equal("", text.text);

        Send(scene, Tap(InputKind.PointerDown, field), Tap(InputKind.PointerUp, field));
        Send(scene, Typing("Çiğdem"));
        // Backspace arrives as a key event, not as text, and takes off the last letter: "Çiğdem"
        // becomes "Çiğde".
        Send(scene, new InputEvent(InputKind.Key, Vector2.Zero, key: "Backspace"));
        Assert.Equal("Çiğde", text.text);
        Assert.True(text.focused);

        Send(scene, Tap(InputKind.PointerDown, elsewhere), Tap(InputKind.PointerUp, elsewhere));
        Send(scene, Typing("x"));
        Assert.Equal("Çiğde", text.text);
        Assert.False(text.focused);

        Send(scene, Tap(InputKind.PointerDown, field), Tap(InputKind.PointerUp, field));
        // Enter adds nothing to the text but ends the focus, which the ignored "x" after it shows.
        Send(scene, new InputEvent(InputKind.Key, Vector2.Zero, key: "Enter"));
        Send(scene, Typing("x"));
        Assert.Equal("Çiğde", text.text);
    }
}
