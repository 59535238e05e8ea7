namespace Halka.Platform;

/// <summary>A particle effect an object can carry; the game starts it, the host draws it.</summary>
public interface IParticleEffect
{
    void Play();
}
