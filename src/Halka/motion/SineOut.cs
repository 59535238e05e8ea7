namespace Halka;

/// <summary>A quarter sine: fast start, slow finish.</summary>
public sealed class SineOut : InterpolationMain
{
    public override float apply(float a) => (float)Math.Sin(Math.PI * a * 0.5);
}
