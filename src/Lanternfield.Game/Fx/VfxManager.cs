using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Particles;
using Lanternfield.Engine.Pooling;

namespace Lanternfield.Game.Fx;

/// <summary>Pooled particle effects by template index; callers keep the copy they get and hand it back.</summary>
public sealed class VfxManager : Behaviour
{
    /// <summary>Scene value; nothing reads it.</summary>
    public float offset;

    public ParticleTemplate[] _particles = [];

    public IReadOnlyList<ParticleTemplate> Particle => _particles;

    /// <summary>Spawns a copy of template <paramref name="i"/> at the pose, with no parent, into <paramref name="x"/>.</summary>
    public void PlayParticle(int i, Vector3 pos, ref SceneObject? x, Quaternion rot) =>
        x = Pool.Spawn(_particles[i].Template, pos, rot);

    /// <summary>Returns the copy to the pool at once; nothing happens without one.</summary>
    public void StopParticle(SceneObject? particle)
    {
        if (particle is null) return;
        Pool.Despawn(particle);
    }

    /// <summary>Particles emitted from now on start turned like <paramref name="xx"/>'s local Euler angles.</summary>
    public void ChangeRotOfParticle(ParticleSystem x, Transform xx) => x.StartRotation3D = xx.LocalEulerAngles;
}
