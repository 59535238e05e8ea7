namespace Halka.Platform;

/// <summary>The row and column of an anchor, as the layouts read them.</summary>
public static class AnchorExtensions
{
    /// <summary>0 upper, 1 middle, 2 lower.</summary>
    public static int Row(this Anchor anchor) => (int)anchor / 3;

    /// <summary>0 left, 1 centre, 2 right.</summary>
    public static int Column(this Anchor anchor) => (int)anchor % 3;
}
