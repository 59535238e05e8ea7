using Halka.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Halka.Desktop.Tests;

/// <summary>The game pads as the window reads them each frame, from made-up pad states: what is sent, when, and what is logged.</summary>
public sealed class GamepadWatchTests
{
    private const float Frame = 1 / 60f;

    /// <summary>Pad 1's state, changed by the test between frames; every other pad is absent.</summary>
    private sealed class Pad
    {
        private readonly GamepadWatch watch;
        private GamePadState state = GamePadState.Default;

        public Pad() => watch = new GamepadWatch(Log, i => i == 0 ? state : GamePadState.Default, _ => "Deneme Kolu");

        public List<string> Sent { get; } = new();

        public MemoryLog Log { get; } = new();

        public Pad Hold(Vector2 stick = default, params Buttons[] buttons)
        {
            state = new GamePadState(stick, Vector2.Zero, 0, 0, buttons);
            return this;
        }

        public Pad Unplug()
        {
            state = GamePadState.Default;
            return this;
        }

        public Pad Frames(int count = 1)
        {
            for (int i = 0; i < count; i++)
            {
                watch.Poll(Sent.Add, Frame);
            }
            return this;
        }
    }

    [Fact]
    public void A_pad_plugged_in_mid_game_is_logged_and_each_button_counts_once_per_press()
    {
        var pad = new Pad().Frames(3);
        Assert.Empty(pad.Log.lines);

        // What is held at the moment it is plugged in is no press.
        pad.Hold(default, Buttons.A).Frames();
        Assert.Contains(pad.Log.lines, l => l.Contains("game pad 1 connected: Deneme Kolu", StringComparison.Ordinal));
        pad.Frames(5).Hold().Frames().Hold(default, Buttons.A).Frames(5).Hold(default, Buttons.A, Buttons.B).Frames()
            .Hold(default, Buttons.X).Frames().Hold(default, Buttons.Y).Frames();
        Assert.Equal(new[] { PadButtons.a, PadButtons.b, PadButtons.x, PadButtons.y }, pad.Sent);

        pad.Unplug().Frames();
        Assert.Contains(pad.Log.lines, l => l.Contains("game pad 1 disconnected", StringComparison.Ordinal));
    }

    [Fact]
    public void The_stick_takes_a_direction_past_half_way_and_lets_it_go_only_near_the_middle()
    {
        var pad = new Pad().Hold().Frames();
        pad.Hold(new Vector2(0.45f, 0)).Frames();
        Assert.Empty(pad.Sent);
        pad.Hold(new Vector2(0.6f, 0.1f)).Frames().Hold(new Vector2(0.35f, 0)).Frames();
        Assert.Equal(new[] { PadButtons.right }, pad.Sent);
        // The stick's y grows upwards, so pushed forward it is Up.
        pad.Hold(new Vector2(0.1f, 0)).Frames().Hold(new Vector2(0, 0.8f)).Frames().Hold(new Vector2(0, -0.8f)).Frames();
        Assert.Equal(new[] { PadButtons.right, PadButtons.up, PadButtons.down }, pad.Sent);
    }

    [Fact]
    public void A_direction_held_repeats_after_a_pause_and_the_D_pad_wins_over_the_stick()
    {
        var pad = new Pad().Hold().Frames();
        pad.Hold(new Vector2(-0.9f, 0), Buttons.DPadDown).Frames(18);
        Assert.Equal(new[] { PadButtons.down }, pad.Sent);
        pad.Frames(60);
        Assert.True(pad.Sent.Count > 3, string.Join(" ", pad.Sent));
        Assert.All(pad.Sent, b => Assert.Equal(PadButtons.down, b));
    }
}
