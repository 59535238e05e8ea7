/*
 * Returns progress unchanged for constant speed; movers and scalers default to it.
 */
namespace Halka;

public sealed class Linear : InterpolationMain
{
    public override float apply(float a) => a;
}
