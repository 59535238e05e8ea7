namespace Halka;

/// <summary>Half a cosine wave: slow at both ends.</summary>
public sealed class Sine : InterpolationMain
{
    public override float apply(float a) => (float)(1 - Math.Cos(Math.PI * a)) * 0.5f;
}
