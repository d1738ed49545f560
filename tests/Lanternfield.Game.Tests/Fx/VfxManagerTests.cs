/*
 * Checks that the effect manager spawns particle effects from pooled templates, hands them out
 * through the caller's variable and returns them to the pool when they are stopped or run out. The
 * nested Rig builds a world with three templates, which the tests address by index: 0 for the
 * aura, 1 for the crop loss, 2 for an endless looping effect. The later tests cover copying a
 * target's angles into a particle system's start rotation, once by a direct call and then
 * continuously through a ParticleController.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Particles;
using Lanternfield.Engine.Pooling;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Fx;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Tests.Frame;

namespace Lanternfield.Game.Tests.Fx;

public class VfxManagerTests
{
    private sealed class Rig : IDisposable
    {
        private readonly FrameTestWorld _frame;

        public VfxManager Vfx { get; private set; } = null!;
        public SceneObject Player { get; private set; } = null!;

        /// <summary>
        /// A null argument falls back to the Looping builder below. The objects are created inside
        /// the world's setup callback, which is why the properties start out as null.
        /// </summary>
        public Rig(Func<SceneObject>? looping = null)
        {
            _frame = new FrameTestWorld(_ =>
            {
                var fxObject = new SceneObject("Fx");
                // The order of this list gives the indices used by the tests. Only the first
                // template is given a rotation here, which the crop loss test borrows.
                Vfx = new SceneObject("Vfx").AddComponent(new VfxManager
                {
                    _particles =
                    [
                        new ParticleTemplate(new Template("DarkAura", FarmFxWiring.BuildDarkAura), MathUtil.FromEuler(FarmFxWiring.AuraEuler)),
                        new ParticleTemplate(new Template("CropLoss", FarmFxWiring.BuildCropLoss)),
                        new ParticleTemplate(new Template("Looping", looping ?? Looping)),
                    ],
                });
                // Comes after the manager is made, because the service is handed the finished
                // reference.
                fxObject.AddComponent(new FxService { vfxManager = Vfx });
                Player = new SceneObject("Player");
            });
        }

        public World World => _frame.World;

        public void StepSeconds(float seconds) => World.StepSeconds(seconds, FrameTestWorld.Dt);

        public void Dispose() => _frame.Dispose();
    }

    /// <summary>
    /// Has no end of its own, so a copy goes back only when it is stopped. At 10 motes a second,
    /// each living 0.5 s, about five are in the air at a time.
    /// </summary>
    private static SceneObject Looping()
    {
        var o = new SceneObject("Looping");
        o.AddComponent(new ParticleSystem { Loop = true, Duration = 1f, EmissionRate = 10f, StartLifetime = 0.5f });
        return o;
    }

    [Fact]
    public void AnEffectIsSpawnedAtThePoseWithoutAParentIntoTheCallersVariable()
    {
        using var rig = new Rig();
        SceneObject? held = null;
        var rot = MathUtil.FromEuler(-90, 0, 0);

        rig.Vfx.PlayParticle(0, new Vector3(1, 2, 3), ref held, rot);

        Assert.NotNull(held);
        Assert.True(held.ActiveInHierarchy);
        Assert.Null(held.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), held.Transform.Position);
        // The dot product of two equal unit quaternions is 1; the small margin allows for
        // rounding.
        Assert.True(Quaternion.Dot(rot, held.Transform.Rotation) > 0.9999f);
        Assert.Equal("DarkAura", held.Name);
        Assert.True(held.GetComponent<ParticleSystem>()!.IsPlaying);
    }

    [Fact]
    public void StoppingDespawnsAtOnceAndTheNextSpawnReusesTheCopy()
    {
        using var rig = new Rig();
        SceneObject? held = null;
        rig.Vfx.PlayParticle(2, Vector3.Zero, ref held, Quaternion.Identity);
        // Kept in its own variable because the second play writes to held through the ref
        // parameter.
        var first = held!;
        rig.StepSeconds(0.5f);
        Assert.True(first.GetComponent<ParticleSystem>()!.ParticleCount > 0);

        rig.Vfx.StopParticle(first);

        Assert.False(first.ActiveSelf);
        // Read without stepping a frame: stopping removes the motes at once instead of letting
        // them live out their time.
        Assert.Equal(0, rig.World.Particles.ParticleCount);
        rig.Vfx.PlayParticle(2, Vector3.One, ref held, Quaternion.Identity);
        // The same object comes back, so code that keeps a reference after stopping may find it in
        // use by a later effect.
        Assert.Same(first, held);
        Assert.True(held!.ActiveInHierarchy);
    }

    [Fact]
    public void StoppingWithNothingSpawnedDoesNothing()
    {
        using var rig = new Rig();
        // Callers may pass their variable before anything was spawned; the test passes if neither
        // the call nor the next frames throw.
        rig.Vfx.StopParticle(null);
        rig.StepSeconds(0.1f);
    }

    [Theory]
    [InlineData(FarmFxWiring.DarkAuraIndex)]
    [InlineData(FarmFxWiring.CropLossIndex)]
    public void TheFarmsEffectsEndWithinTwoSecondsAndGoBackToThePool(int index)
    {
        using var rig = new Rig();
        SceneObject? held = null;
        rig.Vfx.PlayParticle(index, Vector3.Zero, ref held, Quaternion.Identity);
        var copy = held!;
        var system = copy.GetComponent<ParticleSystem>()!;

        rig.StepSeconds(0.2f);
        Assert.True(system.ParticleCount > 0);
        Assert.True(copy.ActiveSelf);

        // Brings the total to 2.1 s. The copy must have gone back by itself, since nothing has
        // called StopParticle yet.
        rig.StepSeconds(1.9f);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(1, rig.World.Pool.FreeCount(rig.Vfx.Particle[index].Template));

        // The holder's late stop of a copy that already went back changes nothing.
        rig.Vfx.StopParticle(copy);
        // Still 1: a second return of the same copy would let the pool hand it out twice.
        Assert.Equal(1, rig.World.Pool.FreeCount(rig.Vfx.Particle[index].Template));
        rig.Vfx.PlayParticle(index, Vector3.Zero, ref held, Quaternion.Identity);
        Assert.Same(copy, held);
        // The system was taken from the first use of the copy, so this also shows that a reused
        // effect starts playing again.
        Assert.True(system.IsPlaying);
    }

    [Fact]
    public void AnAuraParentedUnderTheCharacterTravelsWithIt()
    {
        using var rig = new Rig();
        SceneObject? held = null;
        rig.Player.Transform.Position = new Vector3(4, 0, 4);
        rig.Vfx.PlayParticle(0, rig.Player.Transform.Position + Vector3.UnitY, ref held, MathUtil.FromEuler(-90, 0, 0));
        // Passing true keeps the world position. Spawned at (4, 1, 4) over a player at (4, 0, 4),
        // the aura keeps an offset of (0, 1, 0) and so ends at (10, 1, -2).
        held!.Transform.SetParent(rig.Player.Transform, true);

        rig.Player.Transform.Position = new Vector3(10, 0, -2);
        rig.StepSeconds(0.1f);

        Assert.Equal(new Vector3(10, 1, -2), held.Transform.Position);
        // The cone is turned to open upwards: new motes rise.
        var system = held.GetComponent<ParticleSystem>()!;
        Assert.True(system.ParticleCount > 0);
        foreach (var p in system.Particles) Assert.True(p.Velocity.Y > 0);
    }

    [Fact]
    public void ACropLossBurstTurnedLikeTheAuraTemplateThrowsItsBitsUpward()
    {
        using var rig = new Rig();
        SceneObject? held = null;
        // Plays the crop loss but takes the rotation from template 0, since the caller's rotation
        // decides which way the burst is thrown.
        rig.Vfx.PlayParticle(1, new Vector3(2, 0, 2), ref held, rig.Vfx.Particle[0].Rotation);
        rig.World.Step(FrameTestWorld.Dt);

        var system = held!.GetComponent<ParticleSystem>()!;
        // All 24 bits are out after a single frame, so they come as one burst and not as a stream.
        Assert.Equal(24, system.ParticleCount);
        float rise = 0f;
        foreach (var p in system.Particles)
        {
            // Allows a hair below the ground for rounding.
            Assert.True(p.Position.Y > -0.01f);
            rise += p.Velocity.Y;
        }
        // An average, so single bits may fly flat as long as the burst as a whole rises faster
        // than 1 unit per second.
        Assert.True(rise / system.ParticleCount > 1f);
        Assert.Null(held.Transform.Parent);
    }

    [Fact]
    public void ChangeRotOfParticleCopiesTheLocalEulerAnglesUnchanged()
    {
        using var rig = new Rig();
        var target = new SceneObject("Target", rig.Player.Transform);
        // With the parent turned by 45 and the target by 90, the world heading would be 135. The
        // expected 90 shows that the local angles are copied.
        rig.Player.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        target.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var system = new SceneObject("System").AddComponent(new ParticleSystem { PlayOnAwake = false });

        rig.Vfx.ChangeRotOfParticle(system, target.Transform);

        Assert.Equal(new Vector3(0, 90, 0), system.StartRotation3D);
    }

    [Fact]
    public void AFollowerKeepsTheStartRotationInStepWithItsTarget()
    {
        using var rig = new Rig();
        var target = new SceneObject("Target");
        var system = new SceneObject("System").AddComponent(new ParticleSystem { EmissionRate = 60f });
        var follower = new SceneObject("Follower").AddComponent(new ParticleController { _particleSystem = system });
        // Switched off before the first step, so the check below finds the start rotation
        // untouched.
        follower.Enabled = false;

        target.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        rig.StepSeconds(0.1f);
        Assert.Equal(Vector3.Zero, system.StartRotation3D);

        // Setting a target also enables the component, so callers need not do that themselves.
        follower.SetTargetTransform(target.Transform);
        Assert.True(follower.Enabled);
        rig.StepSeconds(0.1f);
        Assert.Equal(new Vector3(0, 30, 0), system.StartRotation3D);

        target.Transform.LocalEulerAngles = new Vector3(10, 200, 0);
        rig.StepSeconds(0.1f);
        Assert.Equal(new Vector3(10, 200, 0), system.StartRotation3D);
        // Motes born under the old angles keep their rotation, so they are removed first and those
        // found afterwards were emitted with the new one.
        system.Clear();
        rig.StepSeconds(0.1f);
        foreach (var p in system.Particles) Assert.Equal(new Vector3(10, 200, 0), p.Rotation);
    }

    [Fact]
    public void AFollowerWithoutTargetOrSystemDoesNothing()
    {
        using var rig = new Rig();
        // This follower lacks a target and the one below lacks a system; each must skip its update
        // without throwing.
        new SceneObject("NoTarget").AddComponent(new ParticleController
        {
            _particleSystem = new SceneObject("System").AddComponent<ParticleSystem>(),
        });
        new SceneObject("NoSystem").AddComponent(new ParticleController { _target = rig.Player.Transform });
        rig.StepSeconds(0.1f);
    }
}

