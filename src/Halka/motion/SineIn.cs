namespace Halka;

/// <summary>A quarter cosine: slow start, fast finish.</summary>
public sealed class SineIn : InterpolationMain
{
    public override float apply(float a) => (float)(1 - Math.Cos(Math.PI * a * 0.5));
}
