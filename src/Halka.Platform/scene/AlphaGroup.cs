namespace Halka.Platform;

/// <summary>Multiplies the opacity of its object and everything under it.</summary>
public sealed class AlphaGroup : Component
{
    public float alpha = 1;
}
