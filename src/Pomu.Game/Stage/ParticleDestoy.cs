using Pomu.Platform;

namespace Pomu.Game;

/// <summary>Removes an effect object <see cref="lifetime"/> seconds of game time after it first becomes active.</summary>
public sealed class ParticleDestoy : Component
{
    public float lifetime;

    protected override void Start() => Invoke(Death, lifetime);

    public void Death() => Destroy(GameObject);
}
