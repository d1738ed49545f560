using Lanternfield.Engine;
using Lanternfield.Engine.Particles;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Fx;

/// <summary>Keeps a particle system's start rotation in step with another object's local rotation.</summary>
public sealed class ParticleController : Behaviour
{
    public ParticleSystem? _particleSystem;
    public Transform? _target;

    public void SetTargetTransform(Transform x)
    {
        _target = x;
        Enabled = true;
    }

    protected override void Update()
    {
        if (_particleSystem is null || _target is null) return;
        FxService.Instance!.vfxManager.ChangeRotOfParticle(_particleSystem, _target);
    }
}
