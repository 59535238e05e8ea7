namespace Halka.Platform;

public enum InputKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    Text,
    Key,
    Paused,
    Resumed,
}
