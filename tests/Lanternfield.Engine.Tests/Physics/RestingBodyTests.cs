/*
 * Checks when a body that has come to rest stays skipped and when it moves again. Each test starts
 * from Landed, which drops a small sphere on the ground and waits until the world counts it as
 * resting. The tests then leave it alone, change something it depends on, or change something far
 * away, and read RestingBodyCount, the height or the recorded events.
 */
using System.Numerics;
using Lanternfield.Engine.Physics;
using static Lanternfield.Engine.Tests.Physics.PhysicsFixture;

namespace Lanternfield.Engine.Tests.Physics;

/// <summary>Bodies at rest are skipped, and must come back the moment anything they rest on or with changes.</summary>
public class RestingBodyTests
{
    /// <summary>
    /// What Landed hands back: the body and its event log, plus the two solids a test may change.
    /// </summary>
    private sealed class Rig
    {
        public required BoxCollider Ground;
        public required BoxCollider Wall;
        public required RigidBody Body;
        public required EventRecorder Log;
    }

    /// <summary>
    /// Lets the piece fall from y = 1 onto the ground's top at y = 0 for 120 steps, 2.4 seconds.
    /// The count is asserted here so that no test starts with a body still moving.
    /// </summary>
    private static Rig Landed(World world)
    {
        var ground = Add<BoxCollider>("Ground", new Vector3(0, -0.5f, 0));
        ground.Size = new Vector3(20, 1, 20);
        var wall = Add<BoxCollider>("Wall", new Vector3(5, 1, 0));
        var piece = Add<SphereCollider>("Piece", new Vector3(0, 1, 0));
        piece.Radius = 0.2f;
        var body = piece.SceneObject.AddComponent<RigidBody>();
        var log = piece.Record();
        world.Tick(120);
        Assert.Equal(1, world.Physics.RestingBodyCount);
        return new Rig { Ground = ground, Wall = wall, Body = body, Log = log };
    }

    [Fact]
    public void A_resting_body_keeps_touching_the_ground_every_step()
    {
        using var world = NewWorld();
        var rig = Landed(world);
        var y = rig.Body.Transform.Position.Y;
        int touches = rig.Log.Count("touch");

        world.Tick(30);
        // Being skipped must not silence the events: 30 steps add exactly 30 touches, and the
        // height stays exactly equal, with no tolerance.
        Assert.Equal(touches + 30, rig.Log.Count("touch"));
        Assert.Equal(0, rig.Log.Count("leave"));
        Assert.Equal(y, rig.Body.Transform.Position.Y);
    }

    /// <summary>
    /// Each name needs a case in the switch below; one without a case changes nothing, and the test
    /// then fails because the body is still resting.
    /// </summary>
    public static TheoryData<string> Wakers => new()
    {
        "ground removed", "ground switched off", "ground lowered", "ground turned trigger", "ground shrunk",
        "pushed", "thrown", "moved by hand", "gravity off",
    };

    [Theory]
    [MemberData(nameof(Wakers))]
    public void A_resting_body_wakes_when_what_holds_it_changes(string change)
    {
        using var world = NewWorld();
        var rig = Landed(world);
        var t = rig.Body.Transform;
        float y = t.Position.Y;
        switch (change)
        {
            case "ground removed": rig.Ground.SceneObject.Destroy(); break;
            case "ground switched off": rig.Ground.Enabled = false; break;
            case "ground lowered": rig.Ground.Transform.Position += new Vector3(0, -2, 0); break;
            case "ground turned trigger": rig.Ground.IsTrigger = true; break;
            case "ground shrunk": rig.Ground.Size = Vector3.Zero; break;
            case "pushed": rig.Body.AddForce(new Vector3(0, 600, 0)); break;
            case "thrown": rig.Body.Velocity = new Vector3(0, 5, 0); break;
            case "moved by hand": t.Position += new Vector3(0, 3, 0); break;
            // Without gravity alone the piece would stay where it is, so it also gets a speed: 1
            // for 0.2 seconds is enough to change its height.
            case "gravity off": rig.Body.UseGravity = false; rig.Body.Velocity = new Vector3(0, 1, 0); break;
        }

        // Ten steps are 0.2 seconds, short enough that a piece dropped or thrown is still on its
        // way and has not come to rest again.
        world.Tick(10);
        Assert.Equal(0, world.Physics.RestingBodyCount);
        Assert.NotEqual(y, t.Position.Y);
    }

    [Fact]
    public void Changes_away_from_a_resting_body_leave_it_resting()
    {
        using var world = NewWorld();
        var rig = Landed(world);
        // The wall is far from the piece; an unrelated collider coming and going must not wake it either.
        rig.Wall.Transform.Position += new Vector3(0, 0, 3);
        var other = Add<BoxCollider>("Other", new Vector3(-6, 1, -6));
        // Steps run both before and after the removal, so the collider's coming and its going are
        // each seen by the physics.
        world.Tick(3);
        other.SceneObject.Destroy();
        world.Tick(3);
        Assert.Equal(1, world.Physics.RestingBodyCount);
    }
}
