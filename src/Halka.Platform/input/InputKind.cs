namespace Halka.Platform;

public enum InputKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    Text,
    Key,

    /// <summary>A button of a game pad went down; <see cref="InputEvent.key"/> names it (see <see cref="PadButtons"/>).</summary>
    PadButton,
    Paused,
    Resumed,
}
