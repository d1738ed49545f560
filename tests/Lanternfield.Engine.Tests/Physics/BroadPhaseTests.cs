/*
 * Compares the physics world's default search for overlapping pairs with its brute-force mode,
 * which serves as the reference. RunRandomScene plays the same seeded scene in either mode and
 * returns one log shared by all recorders, so a missing, extra or reordered event makes the two
 * lists differ. The crowd variant also logs pair counts and changes who listens while the scene
 * runs. The last test looks at memory instead: once warmed up, steps must not allocate in either
 * mode.
 */
using System.Numerics;
using Lanternfield.Engine.Physics;
using static Lanternfield.Engine.Tests.Physics.PhysicsFixture;

namespace Lanternfield.Engine.Tests.Physics;

public class BroadPhaseTests
{
    /// <summary>
    /// A seeded scene of mixed shapes that move, switch off and on, shrink and die. With crowds, groups of them
    /// also pile into a few cells and scatter far away, and listeners come and go, some of them added by
    /// another listener's callback; the log then also holds the pair count after every step.
    /// </summary>
    private static List<string> RunRandomScene(bool bruteForce, int seed, bool largeAndToggles = false, bool crowds = false)
    {
        using var world = NewWorld();
        world.Physics.UseBruteForce = bruteForce;
        // Both runs must draw the same numbers in the same order. Later draws depend on which
        // colliders are alive and who listens, so one early difference in behaviour can spread
        // through the rest of the log.
        var rng = new Random(seed);
        var log = new List<string>();
        var colliders = new List<Collider>();
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);

        for (int i = 0; i < 240; i++)
        {
            var o = new SceneObject($"C{i}");
            o.Transform.Position = new Vector3(R(-15, 15), R(-2, 2), R(-15, 15));
            o.Transform.EulerAngles = new Vector3(R(-40, 40), R(0, 360), R(-40, 40));
            if (i % 7 == 0) o.Transform.LocalScale = new Vector3(R(0.5f, 2), R(0.5f, 2), R(0.5f, 2));
            Collider c = (i % 3) switch
            {
                0 => o.AddComponent<BoxCollider>(),
                1 => o.AddComponent<SphereCollider>(),
                _ => o.AddComponent<CapsuleCollider>(),
            };
            if (c is BoxCollider box) box.Size = new Vector3(R(0.2f, 3), R(0.2f, 3), R(0.2f, 3));
            // Night areas and the ground: volumes far larger than the rest, some of them moving.
            if (largeAndToggles && c is BoxCollider big && i % 21 == 0) big.Size = new Vector3(R(10, 30), R(1, 4), R(10, 30));
            if (c is SphereCollider sphere) sphere.Radius = R(0.1f, 1.5f);
            if (c is CapsuleCollider capsule) { capsule.Radius = R(0.1f, 0.8f); capsule.Height = R(0.5f, 3); }
            c.IsTrigger = rng.Next(3) > 0;
            // Some start with nobody listening; a recruiter makes the first one it meets listen, mid-dispatch.
            if (!crowds || i % 5 != 0) o.AddComponent<EventRecorder>().Shared = log;
            // A recruiter changes the set of listeners from within a callback, so the step's
            // remaining events must be sent by the same rule in both modes.
            if (crowds && i % 17 == 0) o.AddComponent<Recruiter>().Shared = log;
            colliders.Add(c);
        }

        for (int step = 0; step < 120; step++)
        {
            // Moves every fourth collider and shifts the start by one each step: 60 of the 240 per
            // step, and each gets its turn within four steps. Destroyed ones stay in the list,
            // hence the IsAlive checks.
            for (int i = 0; i < colliders.Count; i += 4)
            {
                var c = colliders[(i + step) % colliders.Count];
                if (c.IsAlive) c.Transform.Position += new Vector3(R(-0.4f, 0.4f), R(-0.1f, 0.1f), R(-0.4f, 0.4f));
            }
            var pick = colliders[rng.Next(colliders.Count)];
            if (pick.IsAlive)
            {
                // A draw whose condition fails does nothing. Case 2 flips a box between size zero
                // and one, so shapes without volume are covered, and case 3 destroys only on every
                // tenth step so that enough colliders are left.
                switch (rng.Next(6))
                {
                    case 0: pick.SceneObject.SetActive(!pick.SceneObject.ActiveSelf); break;
                    case 1: pick.Enabled = !pick.Enabled; break;
                    case 2 when pick is BoxCollider b: b.Size = b.Size == Vector3.Zero ? Vector3.One : Vector3.Zero; break;
                    case 3 when step % 10 == 0: pick.SceneObject.Destroy(); break;
                    case 4 when largeAndToggles: pick.IsTrigger = !pick.IsTrigger; break;
                    case 5 when largeAndToggles: pick.Transform.Position += new Vector3(R(-40, 40), 0, R(-40, 40)); break;
                }
            }
            if (crowds)
            {
                // Steps 5, 25, 45 and so on gather up to 48 colliders, every fifth one, within 1.5
                // of one spot. Ten steps later a group is thrown as far as 300 away, so the search
                // sees both very full cells and very distant ones.
                if (step % 20 == 5)
                {
                    var spot = new Vector3(R(-10, 10), 0, R(-10, 10));
                    for (int i = step % 3; i < colliders.Count; i += 5)
                        if (colliders[i].IsAlive) colliders[i].Transform.Position = spot + new Vector3(R(-1.5f, 1.5f), R(-1, 1), R(-1.5f, 1.5f));
                }
                if (step % 20 == 15)
                {
                    for (int i = step % 3; i < colliders.Count; i += 5)
                        if (colliders[i].IsAlive) colliders[i].Transform.Position = new Vector3(R(-300, 300), 0, R(-300, 300));
                }
                var listener = colliders[rng.Next(colliders.Count)];
                if (listener.IsAlive)
                {
                    var recorder = listener.GetComponent<EventRecorder>();
                    // Someone silent starts to listen, and a listener is dropped one time in
                    // three, so recorders come and go while their pairs still overlap.
                    if (recorder is null) listener.SceneObject.AddComponent<EventRecorder>().Shared = log;
                    else if (rng.Next(3) == 0) Component.Destroy(recorder);
                }
            }
            world.Tick();
            // Pairs with nobody listening raise no logged event; the count makes a difference
            // among them visible too.
            if (crowds) log.Add($"pairs {world.Physics.TriggerPairCount}");
        }
        return log;
    }

    /// <summary>On its first trigger enter, makes the other side listen too, while the step's events are still going out.</summary>
    private sealed class Recruiter : Behaviour
    {
        public List<string>? Shared;
        private bool _done;

        protected internal override void OnTriggerEnter(Collider other)
        {
            // The flag is set only after a silent partner was found. Meeting one that already
            // listens leaves the recruiter free to try the next.
            if (_done || other.GetComponent<EventRecorder>() is not null) return;
            _done = true;
            other.SceneObject.AddComponent<EventRecorder>().Shared = Shared;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Sweep_and_brute_force_raise_identical_events(int seed)
    {
        var sweep = RunRandomScene(bruteForce: false, seed);
        var brute = RunRandomScene(bruteForce: true, seed);
        // Two logs without any enter or exit events could match and prove nothing, so the scene
        // must have produced both kinds.
        Assert.Contains(sweep, e => e.Contains(": enter "));
        Assert.Contains(sweep, e => e.Contains(": exit "));
        // Comparing the counts first gives a short message when events are missing, before the
        // lists are compared entry by entry.
        Assert.Equal(brute.Count, sweep.Count);
        Assert.Equal(brute, sweep);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void Large_volumes_trigger_flips_and_jumps_raise_the_same_events_as_brute_force(int seed)
    {
        var grid = RunRandomScene(bruteForce: false, seed, largeAndToggles: true);
        var brute = RunRandomScene(bruteForce: true, seed, largeAndToggles: true);
        Assert.Contains(grid, e => e.Contains(": enter "));
        Assert.Contains(grid, e => e.Contains(": exit "));
        Assert.Equal(brute, grid);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(23)]
    public void Crowds_scatters_and_listeners_coming_and_going_raise_the_same_events_and_counts_as_brute_force(int seed)
    {
        var grid = RunRandomScene(bruteForce: false, seed, largeAndToggles: true, crowds: true);
        var brute = RunRandomScene(bruteForce: true, seed, largeAndToggles: true, crowds: true);
        Assert.Contains(grid, e => e.Contains(": stay "));
        Assert.Contains(grid, e => e.Contains(": exit "));
        Assert.Equal(brute, grid);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Steady_steps_do_not_allocate(bool bruteForce)
    {
        using var world = NewWorld();
        world.Physics.UseBruteForce = bruteForce;
        var ground = Add<BoxCollider>("Ground", new Vector3(0, -0.5f, 0));
        ground.Size = new Vector3(60, 1, 60);
        var moving = new List<Transform>();
        for (int i = 0; i < 200; i++)
        {
            // Rows of 20 with a spacing of 1.5: i % 20 picks the column and the whole-number
            // division i / 20 the row. Index 25 lands in column 5, row 1, at x = -7.5 and z =
            // -13.5.
            var pos = new Vector3(i % 20 * 1.5f - 15, 0.5f, i / 20 * 1.5f - 15);
            Collider c = (i % 3) switch
            {
                0 => Add<BoxCollider>($"B{i}", pos, trigger: i % 2 == 0),
                1 => Add<SphereCollider>($"S{i}", pos, trigger: true),
                _ => Add<CapsuleCollider>($"C{i}", pos, trigger: i % 2 == 0),
            };
            if (i % 4 == 0) moving.Add(c.Transform);
            if (i % 25 == 0) c.SceneObject.AddComponent<RigidBody>();
        }
        var mover = new SceneObject("Character").AddComponent<CharacterMover>();
        mover.Center = new Vector3(0, 1, 0);

        // Positions are computed from these fixed origins and the step number, so the movers swing
        // around their places and do not drift apart over 600 steps.
        var origins = new Vector3[moving.Count];
        for (int i = 0; i < moving.Count; i++) origins[i] = moving[i].Position;
        void Run(int steps, int from)
        {
            for (int s = from; s < from + steps; s++)
            {
                for (int i = 0; i < moving.Count; i++)
                    moving[i].Position = origins[i] + new Vector3(MathF.Sin(s * 0.1f + i) * 1.2f, 0, MathF.Cos(s * 0.13f + i));
                // Calls the physics directly instead of ticking the world, so only the mover and
                // the physics step are measured.
                world.Physics.MoveCharacter(mover, new Vector3(MathF.Sin(s * 0.05f) * 3, 0, 1), Dt);
                world.Physics.Step(Dt);
            }
        }

        // The first 300 steps let the buffers grow to their working size. The measured run
        // continues from step 300, so the motion does not jump between the two.
        Run(300, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(300, 300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against an empty success: there must be overlapping pairs and a grounded mover,
        // or zero allocations would say little.
        Assert.True(world.Physics.TriggerPairCount > 0);
        Assert.True(mover.IsGrounded);
        Assert.Equal(0, allocated);
    }
}
