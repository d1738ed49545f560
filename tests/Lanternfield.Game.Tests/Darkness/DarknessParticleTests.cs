using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Pooling;
using Lanternfield.Game.Night.Darkness;
using Lanternfield.Game.Tests.Torches;

namespace Lanternfield.Game.Tests.Darkness;

public class DarknessParticleTests
{
    private sealed class Effects : IDarknessParticles
    {
        public static readonly Quaternion AuraRotation = Quaternion.CreateFromYawPitchRoll(0, -MathF.PI / 2, 0);
        private readonly Template[] _templates =
        [
            new Template("Aura", () => new SceneObject("Aura")),
            new Template("Burst", () => new SceneObject("Burst")),
        ];
        public readonly List<(int Index, Vector3 At, SceneObject Copy)> Played = new();
        public readonly List<SceneObject?> Stopped = new();

        public SceneObject? PlayParticle(int index, Vector3 position, Quaternion rotation)
        {
            var copy = Pool.Spawn(_templates[index], position, rotation);
            Played.Add((index, position, copy));
            return copy;
        }

        public void StopParticle(SceneObject? particle)
        {
            Stopped.Add(particle);
            if (particle is not null) Pool.Despawn(particle);
        }

        public Quaternion TemplateRotation(int index) => AuraRotation;
    }

    [Fact]
    public void The_aura_follows_the_hit_character_and_goes_when_the_dark_lets_go()
    {
        var fx = new Effects();
        using var w = new NightWorld(beforeStart: n => n.Rig.Service.Particles = fx);
        w.Teleport(NightWorld.InA);

        var (index, at, aura) = Assert.Single(fx.Played);
        Assert.Equal(0, index);
        Assert.Equal(NightWorld.InA.X, at.X, 2);
        Assert.Equal(1f, at.Y - w.Rig.Root.Transform.Position.Y, 2);
        Assert.Same(w.Rig.Root.Transform, aura.Transform.Parent);

        w.Teleport(NightWorld.Away);
        Assert.Same(aura, Assert.Single(fx.Stopped));
        Assert.False(aura.ActiveSelf);
    }

    [Fact]
    public void A_crop_loss_bursts_where_the_character_stands_turned_like_the_aura_template()
    {
        var fx = new Effects();
        using var w = new NightWorld(beforeStart: n => n.Rig.Service.Particles = fx);
        w.Carry(0, 20);
        w.Carry(1, 20);
        w.Teleport(NightWorld.InA);

        var bursts = fx.Played.FindAll(static p => p.Index == 1);
        Assert.Equal(w.LossEvents, bursts.Count);
        Assert.NotEmpty(bursts);
        Assert.NotSame(w.Rig.Root.Transform, bursts[0].Copy.Transform.Parent);
        Assert.True(MathF.Abs(Quaternion.Dot(Effects.AuraRotation, bursts[0].Copy.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void Resets_before_any_hit_and_without_an_effects_manager_are_harmless()
    {
        var fx = new Effects();
        using (var w = new NightWorld(beforeStart: n => n.Rig.Service.Particles = fx))
        {
            w.GiveTorch();   // light in daylight: a reset with nothing spawned yet
            Assert.Empty(fx.Stopped);
        }
        using (var bare = new NightWorld())
        {
            bare.Carry(0, 20);
            bare.Teleport(NightWorld.InA);
            bare.Teleport(NightWorld.Away);
            Assert.Equal(new[] { true, false }, bare.DarkEvents);
        }
    }
}
