/*
 * Runs particle systems inside a test world with fixed time steps and checks emission, ageing,
 * motion, capacity, pooling and allocation. Most tests configure a system through Make, step the
 * world for a chosen time and compare the live particles with a count or state worked out from
 * rate, lifetime and elapsed time. Counts that depend on a steady rate are given a margin of one
 * particle, since births fall on frame boundaries. Settings must be in place before the step in
 * which the particles are born.
 */
using System.Numerics;
using Lanternfield.Engine.Particles;
using Lanternfield.Engine.Pooling;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.Tests.Core;

namespace Lanternfield.Engine.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// One frame at 60 per second; the expected counts and ages below are worked out from it.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>A system with no steady emission unless asked, configured before it is enabled.</summary>
    private static ParticleSystem Make(World world, Action<ParticleSystem> setUp, Vector3 position = default)
    {
        // The return is inside this block, so the build scope closes only after setUp has run and
        // before the caller gets the system.
        using (world.BeginBuild())
        {
            var o = new SceneObject("fx");
            o.Transform.Position = position;
            var ps = o.AddComponent<ParticleSystem>();
            // Rate and speed are zeroed before setUp runs, so a value the test sets there wins.
            ps.EmissionRate = 0;
            ps.StartSpeed = 0;
            setUp(ps);
            return ps;
        }
    }

    [Fact]
    public void Plays_when_enabled_and_is_listed_for_drawing_only_while_enabled()
    {
        var world = TestWorld.Create();
        var auto = Make(world, ps => ps.EmissionRate = 30);
        var manual = Make(world, ps => { ps.EmissionRate = 30; ps.PlayOnAwake = false; });
        world.StepSeconds(0.5f, Dt);

        Assert.True(auto.IsPlaying);
        // 30 per second for 0.5 s gives 15, with one either way for frame timing.
        Assert.InRange(auto.ParticleCount, 14, 16);
        Assert.False(manual.IsPlaying);
        Assert.Equal(0, manual.ParticleCount);
        // Being listed depends on being enabled, not on playing: the manual system counts although
        // it has emitted nothing.
        Assert.Equal(2, world.Particles.Count);

        // Deactivating takes the system off the list, drops its particles and stops it at once,
        // without a step in between.
        auto.SceneObject.SetActive(false);
        Assert.Equal(1, world.Particles.Count);
        Assert.Same(manual, world.Particles[0]);
        Assert.Equal(0, auto.ParticleCount);
        Assert.False(auto.IsPlaying);

        auto.SceneObject.SetActive(true);
        Assert.True(auto.IsPlaying);
        // Enabling again starts the cycle from zero instead of resuming where it was cut off.
        Assert.Equal(0f, auto.Time);
        Component.Destroy(manual.SceneObject);
        Assert.Equal(1, world.Particles.Count);
        Assert.Same(auto, world.Particles[0]);
    }

    /// <summary>
    /// Each cycle lasts 1 s and a burst adds 25. With the burst at 0, a run of 2.05 s has entered
    /// the cycles starting at 0, 1 and 2, which gives 75. With it at 0.5, a run of 0.45 s stops
    /// just short and 0.55 s is just past.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.05f, 25)]
    [InlineData(0.5f, 0.45f, 0)]
    [InlineData(0.5f, 0.55f, 25)]
    [InlineData(0f, 1.05f, 50)]   // looping: the next cycle bursts again
    [InlineData(0f, 2.05f, 75)]
    [InlineData(1f, 3f, 0)]   // at the cycle's end: never reached
    public void Bursts_fire_once_per_cycle_when_the_cycle_reaches_them(float burstTime, float seconds, int expected)
    {
        var world = TestWorld.Create();
        var ps = Make(world, ps =>
        {
            ps.Duration = 1f;
            // Longer than the longest run of 3 s, so no particle dies and the count equals the
            // total emitted.
            ps.StartLifetime = 10f;
            ps.Bursts.Add(new ParticleBurst(burstTime, 25));
        });

        world.StepSeconds(seconds, Dt);

        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_life_and_a_one_shot_then_stops()
    {
        var world = TestWorld.Create();
        var ps = Make(world, ps =>
        {
            ps.Loop = false;
            ps.Duration = 0.2f;
            ps.StartLifetime = new ParticleRange(0.5f, 1f);
            ps.Bursts.Add(new ParticleBurst(0f, 40));
        });

        // 0.45 s is past the 0.2 s cycle but short of the shortest life of 0.5 s: emission is over
        // and all 40 are alive, which keeps IsPlaying true.
        world.StepSeconds(0.45f, Dt);
        Assert.Equal(40, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        foreach (var p in ps.Particles) Assert.InRange(p.Lifetime, 0.5f, 1f);

        // At 0.75 s, halfway through the 0.5 to 1 range of lifetimes, some particles have died and
        // some have not.
        world.StepSeconds(0.3f, Dt);
        Assert.InRange(ps.ParticleCount, 1, 39);
        foreach (var p in ps.Particles) Assert.True(p.Age < p.Lifetime);

        // At 1.05 s even the longest life is over, and with the last particle gone the system
        // stops by itself.
        world.StepSeconds(0.3f, Dt);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEffectAlive);
    }

    [Fact]
    public void Alpha_fades_linearly_over_life()
    {
        var world = TestWorld.Create();
        var ps = Make(world, ps =>
        {
            ps.StartColor = new Color(1f, 0.5f, 0.25f, 0.8f);
            ps.StartLifetime = 2f;
            ps.Bursts.Add(new ParticleBurst(0f, 1));
        });

        world.StepSeconds(1f, Dt);

        var p = ps.Particles[0];
        // Half of the 2 s life has passed, so the start alpha of 0.8 is scaled by 0.5 to 0.4,
        // while red, green and blue keep their exact start values.
        Assert.Equal(0.5f, p.NormalizedAge, 2);
        Assert.Equal(0.4f, p.Color.A, 2);
        Assert.Equal((1f, 0.5f, 0.25f), (p.Color.R, p.Color.G, p.Color.B));
    }

    [Fact]
    public void Stop_ends_emission_and_lets_the_particles_live_out()
    {
        var world = TestWorld.Create();
        var ps = Make(world, ps =>
        {
            ps.EmissionRate = 60;
            ps.StartLifetime = 1f;
        });
        world.StepSeconds(0.5f, Dt);
        int before = ps.ParticleCount;
        Assert.InRange(before, 29, 31);

        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsEffectAlive);
        world.StepSeconds(0.75f, Dt);   // those born in the first quarter second have died
        // At 1.25 s only particles born after 0.25 s are younger than 1 s. Emission ended at 0.5
        // s, so a quarter second of births at 60 per second remains: 15.
        Assert.InRange(ps.ParticleCount, 14, 16);

        // At 1.55 s the last ones, born at about 0.5 s, are past their 1 s life.
        world.StepSeconds(0.3f, Dt);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsEffectAlive);

        ps.Play();
        world.StepSeconds(0.5f, Dt);
        Assert.InRange(ps.ParticleCount, 29, 31);
        // Clear removes the particles but leaves the system playing, the reverse of Stop.
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }

    /// <summary>
    /// The angles lie outside 0…360 or just beside its ends, so any wrapping or conversion through
    /// another rotation form would change them and fail the exact comparison.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(370f, -45f, 720.5f)]
    [InlineData(-0.0001f, 359.99f, 1e6f)]
    public void The_3d_start_rotation_is_kept_exactly_as_given(float x, float y, float z)
    {
        var world = TestWorld.Create();
        // The burst waits until 0.1 s, so the rotation assigned after the build is in place before
        // any particle is born.
        var ps = Make(world, ps => ps.Bursts.Add(new ParticleBurst(0.1f, 3)));
        var degrees = new Vector3(x, y, z);

        ps.StartRotation3D = degrees;
        world.StepSeconds(0.2f, Dt);

        Assert.Equal(degrees, ps.StartRotation3D);
        foreach (var p in ps.Particles) Assert.Equal(degrees, p.Rotation);
    }

    [Fact]
    public void Time_scale_zero_freezes_emission_motion_and_ageing()
    {
        var world = TestWorld.Create();
        var ps = Make(world, ps =>
        {
            ps.EmissionRate = 40;
            ps.StartSpeed = 3;
            ps.GravityModifier = 1;
            ps.StartLifetime = 2f;
        });
        world.StepSeconds(0.5f, Dt);
        // ToArray takes a copy, so later steps cannot alter what the live particles are compared
        // with.
        var frozen = ps.Particles.ToArray();
        float time = ps.Time;

        world.Clock.TimeScale = 0;
        // 3 s is longer than the 2 s lifetime, so if ageing went on, all the frozen particles
        // would be gone.
        world.StepSeconds(3f, Dt);

        Assert.Equal(time, ps.Time);
        Assert.Equal(frozen, ps.Particles.ToArray());
        world.Clock.TimeScale = 1;
        world.Step(Dt);
        Assert.NotEqual(frozen[0].Position, ps.Particles[0].Position);
    }

    [Fact]
    public void The_buffer_never_holds_more_than_its_capacity()
    {
        var world = TestWorld.Create();
        var ps = Make(world, ps =>
        {
            // Demand is far above the room: 1000 per second is about 17 a frame, and each 0.1 s
            // cycle adds a burst of 100. The short lifetimes keep freeing places, so the limit is
            // tested while particles come and go.
            ps.MaxParticles = 20;
            ps.EmissionRate = 1000;
            ps.Duration = 0.1f;
            ps.StartLifetime = new ParticleRange(0.05f, 0.3f);
            ps.Bursts.Add(new ParticleBurst(0f, 100));
        });

        for (int i = 0; i < 120; i++)
        {
            world.Step(Dt);
            Assert.InRange(ps.ParticleCount, 0, 20);
            Assert.Equal(ps.ParticleCount, ps.Particles.Length);
        }
        // A direct Emit obeys the same limit: it fills the free places and the rest of the 500 are
        // dropped.
        ps.Emit(500);
        Assert.Equal(20, ps.ParticleCount);

        // Lowering the capacity cuts the live particles at once, before the next step.
        ps.MaxParticles = 5;
        Assert.Equal(5, ps.ParticleCount);
        world.StepFrames(10, Dt);
        Assert.InRange(ps.ParticleCount, 0, 5);
    }

    [Fact]
    public void Particles_stay_in_world_space_and_fall_with_scaled_gravity()
    {
        var world = TestWorld.Create();
        var ps = Make(world, ps =>
        {
            ps.StartLifetime = 5f;
            ps.GravityModifier = 0.5f;
            // With no radius the particle is born exactly at the emitter, so its X and Z can be
            // compared without tolerance.
            ps.ShapeRadius = 0;
            ps.Bursts.Add(new ParticleBurst(0f, 1));
        }, position: new Vector3(3, 2, 1));
        world.Step(Dt);
        var born = ps.Particles[0].Position;
        Assert.Equal(new Vector2(3, 1), new Vector2(born.X, born.Z));
        // The height gets a tolerance because the particle may already have fallen a little in its
        // first step.
        Assert.Equal(2f, born.Y, 2);

        // The emitter moves far away; a particle that followed it would lose its X of 3 and Z of
        // 1.
        ps.Transform.Position = new Vector3(-50, 0, 0);
        world.StepSeconds(1f, Dt);

        var p = ps.Particles[0];
        float g = world.Physics.Gravity.Y * 0.5f;
        float t = p.Age;
        // One single step plus 60 in the following second: the particle has aged through all 61
        // frames, its birth frame included.
        Assert.Equal(61 * Dt, t, 4);
        Assert.Equal(3f, p.Position.X, 4);
        Assert.Equal(1f, p.Position.Z, 4);
        Assert.Equal(g * t, p.Velocity.Y, 3);
        // The band of 0.1 leaves room for motion summed frame by frame to differ from the exact
        // formula, start height plus half g times t squared.
        Assert.InRange(p.Position.Y, 2f + 0.5f * g * t * t - 0.1f, 2f + 0.5f * g * t * t + 0.1f);
    }

    [Theory]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Hemisphere)]
    [InlineData(ParticleShape.Cone)]
    public void Shapes_place_and_aim_particles_with_the_emitter_turned(ParticleShape shape)
    {
        var world = TestWorld.Create();
        var ps = Make(world, ps =>
        {
            ps.Shape = shape;
            ps.ShapeRadius = 0.5f;
            ps.ConeAngle = 30f;
            ps.StartSpeed = 2f;
            ps.StartLifetime = 5f;
            ps.Bursts.Add(new ParticleBurst(0f, 200));
        }, position: new Vector3(0, 10, 0));
        ps.Transform.Rotation = MathUtil.FromEuler(-90f, 0, 0);   // forward turned up
        // The step is tiny so that positions are still the birth positions: at speed 2 a particle
        // moves only 0.0002, well inside the 1e-3 tolerance.
        world.Step(1e-4f);

        Assert.Equal(200, ps.ParticleCount);
        // The emitter points straight up, so the Y of a unit direction is the cosine of its angle
        // from the cone's axis. Within 30 degrees it must be at least about 0.866.
        float cosCone = MathF.Cos(30f * MathUtil.Deg2Rad);
        bool anyDown = false;
        foreach (var p in ps.Particles)
        {
            var offset = p.Position - new Vector3(0, 10, 0);
            Assert.True(offset.Length() <= 0.5f + 1e-3f);
            var dir = Vector3.Normalize(p.Velocity);
            Assert.Equal(2f, p.Velocity.Length(), 3);
            if (shape == ParticleShape.Cone) Assert.True(dir.Y >= cosCone - 1e-3f, $"{dir} outside the cone");
            if (shape == ParticleShape.Hemisphere) Assert.True(dir.Y >= -1e-3f, $"{dir} below the hemisphere");
            anyDown |= dir.Y < -0.5f;
        }
        // The sphere must send at least one of the 200 particles well downwards, and the other two
        // shapes none.
        Assert.Equal(shape == ParticleShape.Sphere, anyDown);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // Each run builds its own world and sets no seed, so the two results match only if every
        // fresh world starts from the same random state and draws from it in the same order.
        Particle[] Run()
        {
            var world = TestWorld.Create();
            var ps = Make(world, ps =>
            {
                ps.EmissionRate = 50;
                ps.StartSpeed = new ParticleRange(1f, 4f);
                ps.StartSize = new ParticleRange(0.1f, 0.3f);
                ps.Shape = ParticleShape.Sphere;
            });
            world.StepSeconds(1f, Dt);
            return ps.Particles.ToArray();
        }

        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// A one-shot burst of 12 whose particles live 2 s, well beyond the 0.5 s cycle, so they are
    /// still alive when the test despawns the effect.
    /// </summary>
    private static readonly Template s_puff = new("puff", () =>
    {
        var o = new SceneObject("puff");
        var ps = o.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 0.5f;
        ps.EmissionRate = 0;
        ps.StartLifetime = 2f;
        ps.Bursts.Add(new ParticleBurst(0f, 12));
        return o;
    });

    [Fact]
    public void A_pooled_effect_starts_over_on_every_spawn()
    {
        var world = TestWorld.Create();
        var first = Pool.Spawn(s_puff, new Vector3(1, 0, 0));
        world.StepSeconds(1f, Dt);
        var ps = first.GetComponent<ParticleSystem>()!;
        Assert.Equal(12, ps.ParticleCount);
        Assert.False(ps.IsEmitting);

        Pool.Despawn(first);
        // Despawning takes the system off the drawing list while the object itself is kept for
        // reuse.
        Assert.Equal(0, world.Particles.Count);
        var again = Pool.Spawn(s_puff, new Vector3(5, 0, 0));
        world.Step(Dt);

        // The pool hands back the same object, so leftover state would show: 24 particles instead
        // of 12, or a cycle that had already ended.
        Assert.Same(first, again);
        Assert.True(ps.IsEmitting);
        Assert.Equal(12, ps.ParticleCount);
        Assert.Equal(1, world.Particles.Count);
    }

    [Fact]
    public void Steady_simulation_allocates_nothing()
    {
        var world = TestWorld.Create();
        var ps = Make(world, ps =>
        {
            ps.EmissionRate = 100;
            ps.StartSpeed = new ParticleRange(1, 3);
            ps.GravityModifier = 1;
            ps.StartLifetime = new ParticleRange(0.5f, 1.5f);
            ps.Duration = 0.7f;
            ps.Bursts.Add(new ParticleBurst(0.2f, 20));
            ps.Shape = ParticleShape.Sphere;
        });
        // Summing over the particles makes the drawing loop part of what is measured, and the
        // final check proves that it ran over real particles.
        int drawn = 0;
        world.Draw = w =>
        {
            for (int i = 0; i < w.Particles.Count; i++)
                foreach (ref readonly var p in w.Particles[i].Particles) drawn += p.Size > 0 ? 1 : 0;
        };

        // Two seconds of warm-up exceed the longest life of 1.5 s, so the particle count has
        // settled and first-use allocations are done before measuring begins.
        world.StepFrames(120, Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            ps.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            world.Step(Dt);
        }
        // Read before the assertions, so that whatever they allocate is not counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(drawn > 0);
    }
}
