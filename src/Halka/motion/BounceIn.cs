namespace Halka;

/// <summary>The bounce mirrored in time: the small dips come first and the big rise last.</summary>
public sealed class BounceIn : BounceOut
{
    public BounceIn(int bounce) : base(bounce)
    {
    }

    public override float apply(float a) => 1 - base.apply(1 - a);
}
