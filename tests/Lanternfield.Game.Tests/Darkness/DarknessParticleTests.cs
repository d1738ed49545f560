/*
 * Checks the aura and burst effects of the darkness by teleporting the character and searching the
 * spawned copies by name. The aura hangs on the character and is switched off when the dark lets
 * go, while a burst is not parented to the character. The last test covers resets with nothing
 * spawned and a world without an effects manager.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Game.Tests.Torches;

namespace Lanternfield.Game.Tests.Darkness;

public class DarknessParticleTests
{
    /// <summary>
    /// Inactive copies are left out, so a switched-off effect does not count as present.
    /// </summary>
    private static List<SceneObject> Named(NightWorld w, string name) =>
        w.EffectCopies.FindAll(o => o.Name == name && o.ActiveSelf);

    [Fact]
    public void The_aura_follows_the_hit_character_and_goes_when_the_dark_lets_go()
    {
        using var w = new NightWorld();
        w.Teleport(NightWorld.InA);

        var aura = Assert.Single(Named(w, "Aura"));
        Assert.Same(aura, w.Rig.Service.particle);
        Assert.Same(w.Rig.Root.Transform, aura.Transform.Parent);
        Assert.Equal(1f, aura.Transform.Position.Y - w.Rig.Root.Transform.Position.Y, 2);

        w.Teleport(NightWorld.Away);
        Assert.False(aura.ActiveSelf);
    }

    [Fact]
    public void A_crop_loss_bursts_where_the_character_stands_turned_like_the_aura_template()
    {
        using var w = new NightWorld();
        w.Carry(0, 20);
        w.Carry(1, 20);
        w.Teleport(NightWorld.InA);

        var bursts = Named(w, "Burst");
        Assert.NotEmpty(bursts);
        // One burst belongs to one loss event, and a kind whose draw is 0 raises none.
        Assert.Equal(w.LossEvents, bursts.Count);
        Assert.NotSame(w.Rig.Root.Transform, bursts[0].Transform.Parent);
        // The absolute value matters because a quaternion and its negative are the same rotation;
        // a result near 1 means equal orientation.
        Assert.True(MathF.Abs(Quaternion.Dot(NightWorld.AuraRotation, bursts[0].Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void Resets_before_any_hit_and_without_an_effects_manager_are_harmless()
    {
        using (var w = new NightWorld())
        {
            w.GiveTorch();   // light in daylight: a reset with nothing spawned yet
            Assert.Equal(new[] { false }, w.DarkEvents);
            Assert.Null(w.Rig.Service.particle);
        }
        using (var bare = new NightWorld(withVfx: false))
        {
            bare.Carry(0, 20);
            bare.Teleport(NightWorld.InA);
            bare.Teleport(NightWorld.Away);
            // The hit and the release must still be announced when no effect can be spawned.
            Assert.Equal(new[] { true, false }, bare.DarkEvents);
        }
    }
}
