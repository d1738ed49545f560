/*
 * Runs two identically built worlds side by side, one with NeverRetrace set, and demands the same
 * positions, velocities and events from both. Build makes a scene, Run steps the pair together and
 * compares after each step, and Apply makes one change in one scene. The test runs long enough for
 * retracing to set in, applies the same change to both, then runs on to see that the recorded
 * paths are not used where they no longer hold.
 */
using System.Numerics;
using Lanternfield.Engine.Physics;
using static Lanternfield.Engine.Tests.Physics.PhysicsFixture;

namespace Lanternfield.Engine.Tests.Physics;

/// <summary>
/// A piece that slid to a stop keeps losing speed for many steps without moving; those steps are redone
/// along their recorded path. Two worlds, one always resolving in full, must stay identical to the bit.
/// </summary>
public class RetraceTests
{
    private sealed class Scene
    {
        public required World World;
        public required BoxCollider Ground;
        public required BoxCollider Wall;
        public required List<RigidBody> Bodies;
        public required List<string> Events;
    }

    /// <summary>
    /// Everything but the flag must be the same for both calls, with no outside input, or the
    /// worlds would differ for reasons unrelated to retracing.
    /// </summary>
    private static Scene Build(bool neverRetrace)
    {
        var world = NewWorld();
        world.Physics.NeverRetrace = neverRetrace;
        var events = new List<string>();
        var ground = Add<BoxCollider>("Ground", new Vector3(0, -0.5f, 0));
        ground.Size = new Vector3(30, 1, 30);
        var wall = Add<BoxCollider>("Wall", new Vector3(4, 0.5f, 0));
        wall.Size = new Vector3(0.5f, 1, 6);
        var ramp = Add<BoxCollider>("Ramp", new Vector3(-4, 0.2f, 3));
        ramp.Transform.EulerAngles = new Vector3(0, 30, 10);
        ramp.Size = new Vector3(3, 0.4f, 3);
        var bodies = new List<RigidBody>();
        // Spheres and boxes take turns. Speed along x goes from 1.5 down to -0.5 and friction from
        // 0.02 up to 0.27, so the pieces stop at different times and in different ways.
        for (int i = 0; i < 6; i++)
        {
            Collider c;
            var at = new Vector3(-3 + i * 1.3f, 0.4f + i * 0.1f, -2 + (i % 3));
            if (i % 2 == 0)
            {
                var s = Add<SphereCollider>($"Piece{i}", at);
                s.Radius = 0.15f + 0.02f * i;
                c = s;
            }
            else
            {
                var b = Add<BoxCollider>($"Piece{i}", at);
                b.Size = new Vector3(0.3f, 0.2f, 0.25f);
                c = b;
            }
            var body = c.SceneObject.AddComponent<RigidBody>();
            body.Velocity = new Vector3(1.5f - 0.4f * i, 0, 0.3f * (i - 2));
            body.GroundFriction = 0.02f + 0.05f * i;
            // All six pieces write to one list, so the order of events between pieces is compared
            // as well as the events of each.
            c.Record().Shared = events;
            bodies.Add(body);
        }
        return new Scene { World = world, Ground = ground, Wall = wall, Bodies = bodies, Events = events };
    }

    /// <summary>
    /// "none" has no case in Apply and so leaves the scene alone. Any other name needs its case
    /// there, or it would quietly repeat "none".
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "none", "wall slid into a piece", "ground lowered", "ground shrunk", "solid added under a piece",
        "solid removed", "pushed", "friction changed", "gravity changed", "kinematic and back", "moved by hand",
        "piece grown",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Retraced_steps_match_full_resolution_bit_for_bit(string change)
    {
        var full = Build(neverRetrace: true);
        var fast = Build(neverRetrace: false);
        using var _ = full.World;
        using var __ = fast.World;

        Run(full, fast, 400);
        // Guards the comparison itself: if the fast world hardly retraced, two equal worlds would
        // prove nothing. The full world must not have retraced at all.
        Assert.True(fast.World.Physics.RetracedSteps > 150, $"only {fast.World.Physics.RetracedSteps} steps retraced");
        Assert.Equal(0, full.World.Physics.RetracedSteps);

        Apply(full, change);
        Apply(fast, change);
        Run(full, fast, 200);
        Assert.Equal(full.Events, fast.Events);
    }

    private static void Apply(Scene s, string change)
    {
        // Add takes no world, so this scene's must be current before a case below creates a solid.
        s.World.MakeCurrent();
        // The first piece has the least grip left: it is long retracing by now.
        var piece = s.Bodies[0];
        switch (change)
        {
            case "wall slid into a piece":
                // The wall is 0.5 thick, so its near face ends up 0.3 - 0.25 = 0.05 from the
                // piece's centre, inside its radius of 0.15.
                s.Wall.Transform.Position = piece.Transform.Position + new Vector3(0.3f, 0.3f, 0);
                break;
            case "ground lowered": s.Ground.Transform.Position += new Vector3(0, -0.05f, 0); break;
            // The centre stays at -0.5, so the top sinks from 0 to -0.05, the same drop as when
            // the ground is lowered.
            case "ground shrunk": s.Ground.Size = new Vector3(30, 0.9f, 30); break;
            case "solid added under a piece":
                // The step's top lies 0.05 below the piece's centre, so it cuts 0.1 into the
                // sphere.
                Add<BoxCollider>("Step", piece.Transform.Position + new Vector3(0, -0.1f, 0)).Size = new Vector3(0.4f, 0.1f, 0.4f);
                break;
            case "solid removed": s.Wall.SceneObject.Destroy(); break;
            case "pushed": piece.AddForce(new Vector3(30, 0, 0)); break;
            case "friction changed": piece.GroundFriction = 0.9f; break;
            case "gravity changed": s.World.Physics.Gravity = new Vector3(0, -9.7f, 0); break;
            case "kinematic and back":
                piece.IsKinematic = true;
                // These five steps are not compared one by one, but each world runs them, so the
                // pair is level again when Run goes on.
                s.World.Tick(5);
                piece.IsKinematic = false;
                break;
            case "moved by hand": piece.Transform.Position += new Vector3(0, 0.5f, 0); break;
            // The cast holds because even-numbered pieces are spheres. Growing from 0.15 to 0.2
            // pushes the surface into whatever the piece lies on.
            case "piece grown": ((SphereCollider)piece.GetComponent<Collider>()!).Radius = 0.2f; break;
        }
    }

    /// <summary>
    /// Compares after every step, so a failure names the first step and piece that went apart and
    /// not some later result of it.
    /// </summary>
    private static void Run(Scene full, Scene fast, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            full.World.Tick();
            fast.World.Tick();
            for (int k = 0; k < full.Bodies.Count; k++)
            {
                var a = full.Bodies[k];
                var b = fast.Bodies[k];
                Assert.True(Bits(a.Transform.Position) == Bits(b.Transform.Position), $"step {i}: {a.Name} at {a.Transform.Position} and {b.Transform.Position}");
                Assert.True(Bits(a.Velocity) == Bits(b.Velocity), $"step {i}: {a.Name} moving {a.Velocity} and {b.Velocity}");
            }
            // Only the number is checked here; the test compares the lines themselves once, at the
            // end.
            Assert.Equal(full.Events.Count, fast.Events.Count);
        }
    }

    /// <summary>
    /// Compares the raw bits because float equality is looser in one place and stricter in another:
    /// 0 equals -0, and NaN does not equal itself.
    /// </summary>
    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}
