namespace Halka;

/// <summary>An easing curve: maps a tween's linear progress (0 to 1) to its eased progress. Immutable, so shared freely.</summary>
public abstract class InterpolationMain
{
    public abstract float apply(float a);

    public float apply(float start, float end, float a) => (end - start) * apply(a) + start;
}
