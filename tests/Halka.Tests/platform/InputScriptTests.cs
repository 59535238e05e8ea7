/*
 * Checks InputScript in two stages: first Parse, with its result and its errors, then a script
 * played against a running headless game. In a script each line holds a time in seconds, a verb
 * and its arguments, with positions in virtual units from the top-left corner. For the played
 * script, Probe puts two touch targets on the root, host.Play hands over the entries and
 * host.Advance runs the clock past the last one.
 */
using System.Numerics;
using Halka.Headless;
using Halka.Platform;

namespace Halka.Tests.platform;

[Collection("Engine")]
public sealed class InputScriptTests
{
    [Fact]
    public void Reads_taps_swipes_typing_keys_pad_buttons_and_comments()
    {
        // The tap at 0.2 stands after the key at 1.5 but comes first in the result, so entries are
        // ordered by time. Key and pad names are matched without regard to case, backspace
        // becoming Backspace and a becoming A, and typed text keeps its inner space.
        InputScript script = InputScript.Parse("# demo\n0.5 tap 500 250\n\n1 type Ağaç ışık\n1.5 key backspace\n0.2 tap 0 1000\n2 down 1 2\n2.1 move 3 4\n2.2 up 5 6\n3 key BackTab\n3.1 pad a\n");
        Assert.Equal(
            new[]
            {
                new InputScriptEntry(0.2f, "tap", 0, 1000, null),
                new InputScriptEntry(0.5f, "tap", 500, 250, null),
                new InputScriptEntry(1f, "type", 0, 0, "Ağaç ışık"),
                new InputScriptEntry(1.5f, "key", 0, 0, "Backspace"),
                new InputScriptEntry(2f, "down", 1, 2, null),
                new InputScriptEntry(2.1f, "move", 3, 4, null),
                new InputScriptEntry(2.2f, "up", 5, 6, null),
                new InputScriptEntry(3f, "key", 0, 0, "BackTab"),
                new InputScriptEntry(3.1f, "pad", 0, 0, "A"),
            },
            script.entries);
    }

    [Theory]
    [InlineData("tap 1 2", 1)]
    [InlineData("1 move 1", 1)]
    [InlineData("# ok\n1 tap 1", 2)]
    [InlineData("1 jump 3 4", 1)]
    [InlineData("1 key Home", 1)]
    [InlineData("1 tap 1 1\n2 pad Z", 2)]
    [InlineData("-1 tap 1 2", 1)]
    public void Names_the_line_it_cannot_read(string text, int line)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.Contains($"line {line}", e.Message);
    }

    [Fact]
    public void A_played_script_taps_where_and_when_it_says() => HeadlessHost.InFreshGame(static () =>
    {
        var taps = new List<(double, string)>();
        var typed = new List<char>();
        SceneObject? left = null;
        HeadlessHost host = HeadlessHost.Boot(() => new Probe(root =>
        {
            left = Positioner.Image(root, EngineFixture.Sprite(), 100, 100, 0, 0, () => taps.Add((Engine.RunningScene().time, "left")));
            Positioner.Image(root, EngineFixture.Sprite(), 100, 100, 900, 900, () => taps.Add((Engine.RunningScene().time, "right")));
        }));
        host.Scene.KeyboardInput += e => typed.Add(e.kind == InputKind.Key ? '⌫' : e.character);

        // The tap at 500 500 falls between the two 100-unit images and must reach neither, which
        // is why two taps are expected from three.
        host.Play(InputScript.Parse("0.5 tap 50 50\n1.0 tap 950 950\n1.2 tap 500 500\n1.3 type çİ\n1.4 key Backspace"));
        host.Advance(2);

        Assert.Equal(new[] { "left", "right" }, taps.Select(t => t.Item2));
        // An entry takes effect in a frame at or after its time, so up to a thirtieth of a second
        // of delay is allowed.
        Assert.InRange(taps[0].Item1, 0.5, 0.5 + 1 / 30.0);
        Assert.InRange(taps[1].Item1, 1.0, 1.0 + 1 / 30.0);
        Assert.Equal("çİ⌫", new string(typed.ToArray()));
        Assert.NotNull(left);
        // The position is the centre of the image: 50/1000 of 1080 is 54 across, and 50/1000 of
        // 1920 is 96 down from the top, with y growing upwards.
        Assert.Equal(new Vector3(54, 1920 - 96, 0), left.position);
    });

    /// <summary>
    /// Builds its objects once at start-up and does nothing per frame, so the taps noted come from
    /// the script.
    /// </summary>
    private sealed class Probe(Action<SceneObject> build) : IRootBehaviour
    {
        public void StartUp(SceneObject root) => build(root);

        public void FrameStep(float deltaTime)
        {
        }

        public void Paused(bool paused)
        {
        }
    }
}
