/*
 * Checks how rigid bodies and the character mover behave over many fixed steps. Each test calls
 * NewWorld before it builds any object, sets up a small scene, runs Tick for a number of steps,
 * and then compares positions, velocities and the event log kept by a recorder. Bodies are driven
 * by velocity, force and gravity, whereas a character moves only because its Walker calls
 * SimpleMove in each FixedUpdate. Expected positions are worked out from sizes and from speed *
 * steps * Dt.
 */
using System.Numerics;
using Lanternfield.Engine.Physics;
using static Lanternfield.Engine.Tests.Physics.PhysicsFixture;

namespace Lanternfield.Engine.Tests.Physics;

public class BodyAndMoverTests
{
    /// <summary>
    /// The box is 1 high and centred at -0.5, so its top lies at y = 0 and resting heights can be
    /// read off directly.
    /// </summary>
    private static BoxCollider Ground()
    {
        var ground = Add<BoxCollider>("Ground", new Vector3(0, -0.5f, 0));
        ground.Size = new Vector3(40, 1, 40);
        return ground;
    }

    /// <summary>
    /// The rest height is the distance from centre to underside: 0.5 / 2 = 0.25 for the box, and
    /// 0.5 for a sphere of default radius.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 0.25f)]
    public void A_falling_piece_lands_on_the_ground_and_rests(bool box, float restHeight)
    {
        using var world = NewWorld();
        var groundLog = Ground().Record();
        var piece = new SceneObject("Piece");
        piece.Transform.Position = new Vector3(0, 4, 0);
        if (box) piece.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        else piece.AddComponent<SphereCollider>();
        var body = piece.AddComponent<RigidBody>();
        // The sideways push has to be used up by contact with the ground, or the check for a body
        // at rest fails.
        body.Velocity = new Vector3(2, 0, 0);
        var log = piece.AddComponent<EventRecorder>();

        world.Tick(150);
        Assert.Equal(restHeight, piece.Transform.Position.Y, 2);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        // Exactly one hit and no leave means the contact held from landing on. A piece that
        // bounced or jittered would lose the contact and log a second hit.
        Assert.Equal("hit Ground", log.Events[0]);
        Assert.Equal(1, log.Count("hit"));
        Assert.Equal(0, log.Count("leave"));
        Assert.Equal("touch Ground", log.Events[^1]);
        Assert.Equal("hit Piece", groundLog.Events[0]);

        // Upward speed breaks the contact, which must be reported within five steps.
        body.Velocity = new Vector3(0, 8, 0);
        world.Tick(5);
        Assert.Equal("leave Ground", log.Events[^1]);
    }

    [Fact]
    public void A_piece_falls_through_triggers_and_reports_them()
    {
        using var world = NewWorld();
        Ground();
        var zone = Add<BoxCollider>("Zone", new Vector3(0, 2, 0), trigger: true);
        zone.Size = new Vector3(4, 1, 4);
        var piece = Add<SphereCollider>("Piece", new Vector3(0, 4, 0));
        piece.Radius = 0.2f;
        piece.SceneObject.AddComponent<RigidBody>();
        var log = piece.Record();

        world.Tick(100);
        // Stay events repeat for as long as the overlap lasts, so they are left out and only the
        // order of entering and leaving is compared.
        Assert.Equal(new[] { "enter Zone", "exit Zone" }, log.Events.Where(e => e.Contains("Zone") && !e.StartsWith("stay")));
        Assert.Equal(0.2f, piece.Transform.Position.Y, 2);
    }

    [Fact]
    public void Force_is_spread_over_one_step_and_kinematic_bodies_stay_put()
    {
        using var world = NewWorld();
        world.Physics.Gravity = Vector3.Zero;
        var o = new SceneObject("Body");
        var body = o.AddComponent<RigidBody>();
        body.Mass = 2;
        body.AddForce(new Vector3(10, 0, 0));
        world.Tick();
        // Force acts for one step: 10 * Dt / mass 2. An impulse is not scaled by time, so 4 / 2 =
        // 2 is added at once. The second sum also shows that the first force was not applied
        // again.
        Assert.Equal(10 * Dt / 2, body.Velocity.X, 5);
        body.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        world.Tick();
        Assert.Equal(10 * Dt / 2 + 2, body.Velocity.X, 5);

        var still = new SceneObject("Still");
        var kinematic = still.AddComponent<RigidBody>();
        // Neither its own velocity nor the restored gravity may move a kinematic body.
        kinematic.IsKinematic = true;
        kinematic.Velocity = Vector3.One;
        world.Physics.Gravity = new Vector3(0, -9.81f, 0);
        world.Tick(10);
        Assert.Equal(Vector3.Zero, still.Transform.Position);
    }

    private sealed class Walker : Behaviour
    {
        public Vector3 Velocity;
        public bool Grounded;

        protected internal override void FixedUpdate() => Grounded = GetComponent<CharacterMover>()!.SimpleMove(Velocity);
    }

    private static (CharacterMover mover, Walker walker) Character(Vector3 position, Vector3 velocity)
    {
        var o = new SceneObject("Character");
        o.Transform.Position = position;
        var mover = o.AddComponent<CharacterMover>();
        // Raises the shape so that the object's position is at its feet; a character standing on
        // the ground then has y = 0.
        mover.Center = new Vector3(0, 1, 0);
        var walker = o.AddComponent<Walker>();
        walker.Velocity = velocity;
        return (mover, walker);
    }

    [Fact]
    public void The_mover_walks_on_the_ground_ignoring_vertical_velocity()
    {
        using var world = NewWorld();
        Ground();
        // Starts 1 above the ground with an upward speed of 50. SimpleMove must drop that part and
        // let the character fall and land, and the mover then reports only the horizontal
        // velocity.
        var (mover, walker) = Character(new Vector3(0, 1, 0), new Vector3(2, 50, 0));
        world.Tick(100);
        var p = mover.Transform.Position;
        Assert.True(walker.Grounded);
        Assert.True(mover.IsGrounded);
        Assert.Equal(0f, p.Y, 2);
        Assert.Equal(2f * 100 * Dt, p.X, 1);
        Assert.Equal(new Vector3(2, 0, 0), mover.Velocity);
    }

    [Fact]
    public void The_mover_cannot_pass_a_fence()
    {
        using var world = NewWorld();
        Ground();
        var fence = Add<BoxCollider>("Fence", new Vector3(3, 0.5f, 0));
        fence.Size = new Vector3(0.1f, 1, 10);
        var (mover, _) = Character(Vector3.Zero, new Vector3(8, 0, 0));
        world.Tick(150);
        // Fence centre 3, less half its thickness 0.05, less the mover's radius 0.5, gives 2.45.
        Assert.Equal(3 - 0.05f - 0.5f, mover.Transform.Position.X, 2);
        Assert.Equal(0f, mover.Transform.Position.Z, 3);
    }

    [Fact]
    public void The_mover_slides_along_a_wall()
    {
        using var world = NewWorld();
        Ground();
        var wall = Add<BoxCollider>("Wall", new Vector3(0, 1, 2));
        wall.Size = new Vector3(30, 2, 0.4f);
        var (mover, _) = Character(Vector3.Zero, new Vector3(3, 0, 3));
        world.Tick(100);
        var p = mover.Transform.Position;
        // The wall stops z at 2 - 0.2 - 0.5 = 1.3, while x covers the full distance: only the part
        // of the motion that points into the wall is lost.
        Assert.Equal(2 - 0.2f - 0.5f, p.Z, 2);
        Assert.Equal(3f * 100 * Dt, p.X, 1);
    }

    [Fact]
    public void The_mover_is_a_trigger_participant_and_ignores_its_own_sensors()
    {
        using var world = NewWorld();
        Ground();
        var (mover, _) = Character(Vector3.Zero, new Vector3(4, 0, 0));
        // This solid sphere sits inside the mover's own shape. If the mover collided with its
        // children, it would be stuck at the start and miss the distance checked below.
        var sensor = Add<SphereCollider>("Sensor", Vector3.Zero, parent: mover.Transform);
        sensor.Transform.LocalPosition = new Vector3(0, 1, 0);
        var darkness = Add<BoxCollider>("Darkness", new Vector3(4, 1, 0), trigger: true);
        darkness.Size = new Vector3(2, 2, 2);
        var log = mover.Record();

        world.Tick(75);
        Assert.Equal(new[] { "enter Darkness", "exit Darkness" }, log.Events.Where(e => !e.StartsWith("stay")));
        Assert.Equal(4f * 75 * Dt, mover.Transform.Position.X, 1);
    }

    [Fact]
    public void Without_ground_the_mover_falls_and_is_not_grounded()
    {
        using var world = NewWorld();
        var (mover, walker) = Character(new Vector3(0, 10, 0), Vector3.Zero);
        world.Tick(50);
        Assert.False(walker.Grounded);
        float t = 50 * Dt;
        // Free fall covers 0.5 * g * t * t; the factor 0.45 leaves a tenth of slack for the error
        // of stepping.
        Assert.True(mover.Transform.Position.Y < 10 - 0.45f * 9.81f * t * t);
    }
}
