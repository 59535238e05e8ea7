using Halka.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Halka.Desktop;

/// <summary>
/// The game pads, read once a frame through MonoGame's <see cref="GamePad"/>: a button going down becomes a
/// <see cref="InputKind.PadButton"/> event, the left stick pushed past half way counts as the D-pad's direction, and a
/// direction held repeats, as a held arrow key does. A pad plugged in or pulled out mid-game is noticed on the next
/// frame and logged; any pad that is connected plays. Each button down is handed to the send action of
/// <see cref="Poll"/> by its name (see <see cref="PadButtons"/>).
/// </summary>
public sealed class GamepadWatch
{
    private const float StickPress = 0.5f;
    private const float StickRelease = 0.3f;
    private const float RepeatAfter = 0.4f;
    private const float RepeatEvery = 0.15f;

    private static readonly (Buttons button, string name)[] NamedButtons =
    {
        (Buttons.A, PadButtons.a), (Buttons.B, PadButtons.b), (Buttons.X, PadButtons.x), (Buttons.Y, PadButtons.y),
    };

    private readonly ILog log;
    private readonly Func<int, GamePadState> read;
    private readonly Func<int, string> nameOf;
    private readonly bool[] connected = new bool[GamePad.MaximumGamePadCount];
    private readonly GamePadState[] last = new GamePadState[GamePad.MaximumGamePadCount];
    private readonly string?[] held = new string?[GamePad.MaximumGamePadCount];
    private readonly float[] repeatIn = new float[GamePad.MaximumGamePadCount];

    /// <summary>The pads MonoGame sees, or those <paramref name="read"/> makes up (for tests), by index.</summary>
    public GamepadWatch(ILog log, Func<int, GamePadState>? read = null, Func<int, string>? nameOf = null)
    {
        this.log = log;
        this.read = read ?? GamePad.GetState;
        this.nameOf = nameOf ?? (i => GamePad.GetCapabilities(i).DisplayName ?? "");
    }

    public void Poll(Action<string> send, float delta)
    {
        for (int i = 0; i < connected.Length; i++)
        {
            GamePadState state = read(i);
            if (state.IsConnected != connected[i])
            {
                connected[i] = state.IsConnected;
                log.Write(state.IsConnected
                    ? $"game pad {i + 1} connected: {nameOf(i)}"
                    : $"game pad {i + 1} disconnected");
                last[i] = state;
                held[i] = null;
                continue;
            }
            if (!state.IsConnected)
            {
                continue;
            }
            foreach ((Buttons button, string name) in NamedButtons)
            {
                if (state.IsButtonDown(button) && !last[i].IsButtonDown(button))
                {
                    send(name);
                }
            }
            Direction(send, i, DirectionOf(state, held[i]), delta);
            last[i] = state;
        }
    }

    /// <summary>A new direction presses at once; one held presses again after a pause, then at a steady rate.</summary>
    private void Direction(Action<string> send, int pad, string? direction, float delta)
    {
        if (direction != held[pad])
        {
            held[pad] = direction;
            repeatIn[pad] = RepeatAfter;
            if (direction != null)
            {
                send(direction);
            }
            return;
        }
        if (direction == null)
        {
            return;
        }
        repeatIn[pad] -= delta;
        if (repeatIn[pad] <= 0)
        {
            repeatIn[pad] += RepeatEvery;
            send(direction);
        }
    }

    /// <summary>The D-pad wins over the stick; the stick lets go of a direction only below a smaller push than took it.</summary>
    private static string? DirectionOf(GamePadState state, string? held)
    {
        GamePadDPad pad = state.DPad;
        if (pad.Up == ButtonState.Pressed)
        {
            return PadButtons.up;
        }
        if (pad.Down == ButtonState.Pressed)
        {
            return PadButtons.down;
        }
        if (pad.Left == ButtonState.Pressed)
        {
            return PadButtons.left;
        }
        if (pad.Right == ButtonState.Pressed)
        {
            return PadButtons.right;
        }
        Vector2 stick = state.ThumbSticks.Left;
        float push = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
        if (push < (held == null ? StickPress : StickRelease))
        {
            return null;
        }
        // The stick's y grows upwards, as the world's does.
        return MathF.Abs(stick.X) > MathF.Abs(stick.Y)
            ? (stick.X > 0 ? PadButtons.right : PadButtons.left)
            : (stick.Y > 0 ? PadButtons.up : PadButtons.down);
    }
}
