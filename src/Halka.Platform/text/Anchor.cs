namespace Halka.Platform;

/// <summary>
/// Where something sits in its box: a row (upper, middle, lower) and a column (left, centre, right). A label places its
/// text by all nine; a label with an icon places the pair by the column alone.
/// </summary>
public enum Anchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
