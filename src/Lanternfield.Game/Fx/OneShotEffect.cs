using Lanternfield.Engine;
using Lanternfield.Engine.Particles;
using Lanternfield.Engine.Pooling;

namespace Lanternfield.Game.Fx;

/// <summary>
/// Gives a spawned effect back to the pool once its particle system has finished, so a copy whose
/// holder forgot it is still recycled.
/// </summary>
public sealed class OneShotEffect : Behaviour
{
    public ParticleSystem? _particleSystem;

    protected override void LateUpdate()
    {
        if (_particleSystem is null || _particleSystem.IsEffectAlive) return;
        Pool.Despawn(SceneObject);
    }
}
