/*
 * Plays short stretches of the farm through a FarmRun and checks what the feedback hub reports and
 * what the particles, camera and lamps do in answer. A test builds the run first, because the hub
 * is reached through the static FxService instance, and then hangs a Moments recorder on it. It
 * walks or stands the player somewhere, steps frames while sampling values that come and go, such
 * as particle counts and shake, and last compares the recorded list. Preferences are filled before
 * the run is built, since the run takes the store in its constructor.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Particles;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Fx;
using Lanternfield.Game.Harvest;
using Lanternfield.Game.Interface;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Tests.HarvestLoop;

namespace Lanternfield.Game.Tests.Fx;

/// <summary>The real farm: each action raises its feedback moment exactly once, and the reactions follow.</summary>
public class FeedbackTests
{
    /// <summary>Every moment the hub raised, in order.</summary>
    private sealed class Moments
    {
        public readonly List<(string Kind, Vector3 At, int Value)> All = new();

        /// <summary>
        /// Subscribes to the hub's events, so a moment raised before construction is missing from
        /// the list. Events that carry no number are stored with 0, which lets one tuple shape hold
        /// all six kinds in a single order.
        /// </summary>
        public Moments(Feedback f)
        {
            f.OnHit += (at, kind) => All.Add(("hit", at, kind));
            f.OnTreeFelled += at => All.Add(("felled", at, 0));
            f.OnRowPaid += (at, coins) => All.Add(("row", at, coins));
            f.OnPickedUp += (at, kind) => All.Add(("pickup", at, kind));
            f.OnUpgradeBought += at => All.Add(("upgrade", at, 0));
            f.OnTruckLeft += at => All.Add(("truck", at, 0));
        }

        public int Count(string kind) => All.Count(m => m.Kind == kind);
    }

    /// <summary>
    /// Looked up again on each use instead of cached, because each test builds its own run. It
    /// needs a run to exist; without an instance or a hub the access throws.
    /// </summary>
    private static Feedback Hub => FxService.Instance!.feedback!;

    private static ParticleSystem Emitter(FarmRun r, string name) => r.Find(name).GetComponent<ParticleSystem>()!;

    [Fact]
    public void Each_swing_that_lands_on_a_crop_is_one_hit_with_chips_and_a_squash_and_each_piece_one_pickup()
    {
        using var r = new FarmRun();
        var moments = new Moments(Hub);
        var stand = new Vector3(-5f, 0f, -0.6f);
        r.StandFacingNorth(stand);
        // Turned into a list before the first swing, so plants[0] and plants[1] stay the same two
        // plants whatever happens to the enemy list during the attack.
        var plants = r.Hub.EnemyDistanceController!.Enemies.Select(e => e.GetComponent<GrassController>()!).ToList();
        Assert.Equal(2, plants.Count);
        var visual = plants[0].GetComponent<HitReaction>()!._visual!;
        var rest = visual.LocalScale;

        bool squashed = false;
        int chipsSeen = 0;
        int hitsBefore = 0;
        // The first 10 frames run regardless, which gives the machine time to enter the attack
        // state; after that the loop ends with the attack. The cap of 400 frames turns an endless
        // attack into a failed assertion instead of a hang.
        for (int frame = 0; frame < 400 && (r.Machine.IsInAttackState || frame < 10); frame++)
        {
            r.Step();
            // Both changes must show in the same frame, lower and wider by more than 0.05, so a
            // plant that merely shrinks does not count as squashed.
            if (visual.LocalScale.Y < rest.Y - 0.05f && visual.LocalScale.X > rest.X + 0.05f) squashed = true;
            if (moments.Count("hit") > hitsBefore)
            {
                hitsBefore = moments.Count("hit");
                // Sampled on frames where the hit count grew, while the chips are fresh, and kept
                // as a maximum because chips die off again before the loop ends.
                chipsSeen = Math.Max(chipsSeen, Emitter(r, "Chips").ParticleCount);
            }
        }

        // Three swings reach both plants: six hits, each at its plant and of the wheat kind, nothing else yet.
        var hits = moments.All.Where(m => m.Kind == "hit").ToList();
        Assert.Equal(6, hits.Count);
        Assert.All(hits, h => Assert.Equal(FarmHarvestWiring.WheatKind, h.Value));
        // Compared exactly, so a hit must carry the plant's own position and not the contact
        // point. Three hits on each of the two plants make the six above.
        Assert.Equal(3, hits.Count(h => h.At == plants[0].Transform.Position));
        Assert.Equal(3, hits.Count(h => h.At == plants[1].Transform.Position));
        Assert.Equal(0, moments.Count("felled"));   // crops fall silently; only trees shake the view
        Assert.True(squashed, "the plant never squashed");
        Assert.True(chipsSeen >= 2 * FeelEffects.ChipsPerHit, $"{chipsSeen} chips in the air after both plants were hit");

        r.StepSeconds(0.4f);
        r.SweepNorthOf(stand);
        // One piece falls per hit, so six hits give six pieces, and the backpack count must agree
        // with the number of pickup moments.
        Assert.Equal(6, r.BackPack.CollectibleCounts[FarmHarvestWiring.WheatKind]);
        var pickups = moments.All.Where(m => m.Kind == "pickup").ToList();
        Assert.Equal(6, pickups.Count);
        Assert.All(pickups, p => Assert.Equal(FarmHarvestWiring.WheatKind, p.Value));
    }

    [Fact]
    public void A_felled_tree_is_one_felling_after_its_three_hits_and_shakes_the_view_for_a_moment()
    {
        var prefs = new InMemoryPreferenceStore();
        prefs.SetInt("Tutorial0", 1);
        prefs.SetInt("Tutorial1", 1);
        using var r = new FarmRun(prefs: prefs);
        var moments = new Moments(Hub);
        var camera = FxService.Instance!.mainCamera;
        r.WalkPath(new Vector3(-18f, 0f, -2f), new Vector3(-18f, 0f, 10f), new Vector3(-18.5f, 0f, 14f), new Vector3(-19f, 0f, 16.4f));
        // The walk itself must not hit anything, otherwise the exact sequence checked below would
        // start with stray entries.
        Assert.Equal(0, moments.Count("hit"));

        float strongest = 0f;
        // The value -1 means no felling seen yet; afterwards it holds the frame of the first one.
        int felledAt = -1, frame = 0;
        for (; frame < 400 && (r.Machine.IsInAttackState || frame < 30); frame++)
        {
            r.Step();
            if (felledAt < 0 && moments.Count("felled") > 0) felledAt = frame;
            // Includes the felling frame itself. The largest offset is kept because a shake swings
            // back through small values and dies away.
            if (felledAt >= 0) strongest = MathF.Max(strongest, camera.ShakeOffset.Length());
        }

        // Compares the whole list, so it checks the order and also that no pickup, row or other
        // moment slipped in between.
        Assert.Equal(["hit", "hit", "hit", "felled"], moments.All.Select(m => m.Kind));
        Assert.All(moments.All.Take(3), h => Assert.Equal(FarmHarvestWiring.WoodKind, h.Value));
        Assert.True(strongest > 0.02f, $"the view shook by {strongest} only");
        r.StepSeconds(1f);
        // The offset must return to exactly zero, not merely near it, or the view would stay
        // displaced after the shake.
        Assert.Equal(Vector3.Zero, camera.ShakeOffset);
        Assert.Equal(1, moments.Count("felled"));
    }

    [Fact]
    public void A_purchase_is_one_moment_per_level_bought_at_the_station_with_a_burst()
    {
        var prefs = new InMemoryPreferenceStore();
        for (int i = 0; i < 5; i++) prefs.SetInt("Tutorial" + i, 1);
        prefs.SetInt(UIService.CoinKey, 45);   // one axe level (30), not two
        using var r = new FarmRun(prefs: prefs);
        var moments = new Moments(Hub);
        var station = r.Find(FarmNames.StationAxe).Transform.Position;
        r.WalkTo(station, within: 0.2f);
        int burst = 0;
        for (int i = 0; i < 180; i++)
        {
            r.Step();
            // The peak is kept because the burst may have faded by the last of the 180 frames.
            burst = Math.Max(burst, Emitter(r, "Burst").ParticleCount);
        }

        Assert.Equal(1, prefs.GetInt("axe"));
        // Fails on a second moment of any kind, so it covers both a repeated upgrade and an
        // unrelated event.
        var bought = Assert.Single(moments.All);
        Assert.Equal("upgrade", bought.Kind);
        // The height of the moment is dropped before measuring, so a burst raised above the ground
        // still counts as being at the station.
        Assert.True(Vector3.Distance(bought.At with { Y = 0 }, station) < 1.2f, $"bought at {bought.At}");
        // An exact match: a second burst overlapping the first would push the peak above
        // BurstCount.
        Assert.Equal(FeelEffects.BurstCount, burst);
    }

    [Fact]
    public void Running_kicks_up_dust_and_standing_does_not()
    {
        using var r = new FarmRun();
        var dust = Emitter(r, "Dust");
        r.StepSeconds(1f);
        Assert.Equal(0, dust.ParticleCount);
        r.World.Input.KeyboardAxes = new Vector2(1, 0);
        r.StepSeconds(0.5f);
        Assert.True(dust.ParticleCount > 3, $"{dust.ParticleCount} motes of dust");
        r.Release();
        r.StepSeconds(1f);
        // Zero after one second means that emission has stopped and also that the motes already in
        // the air have expired.
        Assert.Equal(0, dust.ParticleCount);
    }

    [Fact]
    public void The_lamps_light_from_dusk_to_dawn_and_glow_brighter_at_night()
    {
        using var r = new FarmRun();
        var lamps = new[] { r.Find(FarmNames.WoodArea + "Lamp"), r.Find(FarmNames.SellArea + "Lamp") };
        var lights = lamps.Select(l => l.GetComponentInChildren<Engine.Rendering.Light>(true)!).ToList();
        r.StepSeconds(0.5f);
        Assert.All(lights, l => Assert.False(l.Enabled));
        Assert.DoesNotContain(lights[0], r.World.Rendering.Lights);

        // Sets the ambient light straight to its night value instead of playing through an
        // evening; apart from the half second that follows, nothing else changes between the dark
        // and the lit check.
        r.World.Rendering.AmbientLight = Lanternfield.Game.Night.NightLight.DefaultNight;
        r.StepSeconds(0.5f);
        Assert.All(lights, l => Assert.True(l.Enabled));
        Assert.Contains(lights[0], r.World.Rendering.Lights);
        // The middle value is 0.6 × 2.4 = 1.44, and the bounds of 80 % and 110 % allow 1.152 to
        // 1.584, which leaves room for an intensity that varies from frame to frame.
        Assert.All(lights, l => Assert.InRange(l.Intensity, 0.6f * 2.4f * 0.8f, 0.6f * 2.4f * 1.1f));
    }
}
