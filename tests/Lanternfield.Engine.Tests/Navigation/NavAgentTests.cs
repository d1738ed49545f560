/*
 * Drives a navigation agent over small meshes and checks its path, speed, heading and rest. Each
 * test builds a NavFixture, which holds a headless world with one agent, sets the agent's limits
 * and a destination, then steps the world at a fixed 1/60 second. RunUntilArrived steps until the
 * agent has no path and lets a test check every frame on the way. HasPath is thus the signal for
 * arrival, and it is also false after a refused destination or a reset. Expected distances follow
 * from speed × time, so they depend on the fixed time step.
 */
using System.Numerics;
using Lanternfield.Engine.Navigation;

namespace Lanternfield.Engine.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// Two rectangles that share the whole edge at x = 20, so a long trip also crosses from one
    /// polygon into the next.
    /// </summary>
    private static NavMesh Corridor() => new NavMesh().AddRectangle(0, 0, 20, 4).AddRectangle(20, 0, 40, 4);

    [Fact]
    public void Drives_a_straight_path_and_rests_within_the_stopping_distance()
    {
        using var f = new NavFixture(Corridor(), new Vector3(1, 0, 2));
        f.Agent.Speed = 5;
        f.Agent.Acceleration = 10;
        f.Agent.StoppingDistance = 0.5f;
        // Not updated during the run: the path is straight, so z must stay exactly 2.
        float lastZ = 2;

        Assert.True(f.Agent.SetDestination(new Vector3(30, 0, 2)));
        Assert.True(f.Agent.HasPath);
        // Measured to the destination itself, 30 - 1 = 29, without taking off the stopping
        // distance.
        Assert.Equal(29, f.Agent.RemainingDistance, 3);

        float lastSpeed = 0;
        // The limit is 20 simulated seconds, well above the roughly 6 that 28.5 units take at
        // speed 5.
        Assert.True(f.RunUntilArrived(60 * 20, p =>
        {
            Assert.Equal(lastZ, p.Z);
            float speed = f.Agent.Velocity.Length();
            Assert.True(speed <= 5 + 1e-4f);
            // On the arrival frame the velocity has already been set to zero, so the
            // frame-to-frame check below does not fit. Instead the speed of the frame before must
            // be low: at most 4 × 10 / 60, about 0.67.
            if (!f.Agent.HasPath)
            {
                // Braked down to a crawl before resting.
                Assert.True(lastSpeed <= 4 * 10 * NavFixture.Dt, $"came in at {lastSpeed}");
                return;
            }
            // Speeds up and brakes within the acceleration (the discrete braking curve may take up to twice it).
            Assert.True(MathF.Abs(speed - lastSpeed) <= 2 * 10 * NavFixture.Dt + 1e-3f, $"{lastSpeed} -> {speed}");
            lastSpeed = speed;
        }));
        float d = NavFixture.FlatDistance(f.Position, new Vector3(30, 0, 2));
        // The agent has to stop on the edge of the stopping distance, neither short of it nor
        // deeper inside.
        Assert.InRange(d, 0.5f - 1e-3f, 0.5f + 1e-3f);
        Assert.Equal(Vector3.Zero, f.Agent.Velocity);
        // Faces +x, the way it drove.
        Assert.Equal(90, f.Agent.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Rounds_the_inner_corner_of_the_L_without_leaving_the_mesh()
    {
        using var f = new NavFixture(NavFixture.LShape(), new Vector3(1, 0, 1));
        f.Agent.Speed = 4;
        f.Agent.Acceleration = 8;
        f.Agent.AngularSpeed = 360;
        bool wentUp = false;

        Assert.True(f.Agent.SetDestination(new Vector3(9, 0, 9)));
        // The inner corner of the L is the one point that the shortest path has to touch.
        Assert.Contains(f.Agent.Corners, c => NavFixture.FlatDistance(c, new Vector3(8, 0, 2)) < 1e-4f);

        Assert.True(f.RunUntilArrived(60 * 20, p =>
        {
            Assert.True(NavFixture.InsideL(p), $"left the mesh at {p}");
            if (p.Z > 3) wentUp = true;
        }));
        // Shows that the callback really saw the agent inside the up arm.
        Assert.True(wentUp);
        Assert.True(NavFixture.FlatDistance(f.Position, new Vector3(9, 0, 9)) < 1e-3f);
        // Faces +z at the end of the up arm.
        float yaw = f.Agent.Transform.EulerAngles.Y;
        // Yaw near zero may read as slightly above 0 or slightly below 360, so both sides are
        // accepted.
        Assert.True(yaw < 10 || yaw > 350, $"yaw {yaw}");
    }

    [Fact]
    public void Destination_off_the_mesh_becomes_the_nearest_mesh_point_and_is_reached()
    {
        using var f = new NavFixture(NavFixture.LShape(), new Vector3(1, 0, 1));
        f.Agent.Speed = 6;

        Assert.True(f.Agent.SetDestination(new Vector3(15, 3, 6)));

        // The point 5 units beyond the up arm moves to its side at x = 10, and the height comes
        // from the mesh, not from the request.
        Assert.Equal(new Vector3(10, 0, 6), f.Agent.Destination);
        Assert.True(f.RunUntilArrived(60 * 20, p => Assert.True(NavFixture.InsideL(p), $"left the mesh at {p}")));
        Assert.True(NavFixture.FlatDistance(f.Position, new Vector3(10, 0, 6)) < 1e-3f);
    }

    [Fact]
    public void Agent_off_the_mesh_drives_onto_it_first()
    {
        // Starts 3 units outside the long arm, so the first stretch leads over ground that no
        // polygon covers.
        using var f = new NavFixture(NavFixture.LShape(), new Vector3(-3, 0, 1));

        Assert.True(f.Agent.SetDestination(new Vector3(5, 0, 1)));

        Assert.True(f.RunUntilArrived(60 * 20));
        Assert.True(NavFixture.FlatDistance(f.Position, new Vector3(5, 0, 1)) < 1e-3f);
    }

    [Fact]
    public void Lowering_the_speed_mid_trip_caps_it_at_once_and_raising_it_speeds_progress()
    {
        using var f = new NavFixture(Corridor(), new Vector3(1, 0, 2));
        f.Agent.Speed = 6;
        f.Agent.Acceleration = 12;
        f.Agent.SetDestination(new Vector3(39, 0, 2));
        // One second is enough to reach full speed, as 6 / 12 takes half a second.
        f.Step(60);

        f.Agent.Speed = 2;
        float x0 = f.Position.X;
        f.Step();
        // The very first frame already covers just 2 × Dt. Braking at 12 would need a third of a
        // second to come down from 6 to 2.
        Assert.Equal(2 * NavFixture.Dt, f.Position.X - x0, 4);
        Assert.Equal(2, f.Agent.Velocity.Length(), 4);

        f.Step(30);
        x0 = f.Position.X;
        f.Step(30);
        float slow = f.Position.X - x0;

        f.Agent.Speed = 8;
        // Unlike the cap, speeding up obeys the acceleration: from 2 to 8 at 12 takes half a
        // second, so after 60 frames the speed is steady.
        f.Step(60);
        x0 = f.Position.X;
        f.Step(30);
        float fast = f.Position.X - x0;

        Assert.Equal(1, slow, 3);
        // Thirty frames are half a second, hence 2 × 0.5 = 1 for the slow stretch and 8 × 0.5 = 4
        // for the fast one.
        Assert.Equal(4, fast, 3);
    }

    [Fact]
    public void After_arrival_the_position_is_bit_identical_and_the_velocity_exactly_zero()
    {
        using var f = new NavFixture(NavFixture.LShape(), new Vector3(1, 0, 1));
        f.Agent.Speed = 6;
        f.Agent.Acceleration = 12;
        f.Agent.StoppingDistance = 0.1f;
        f.Agent.SetDestination(new Vector3(9, 0, 9));
        Assert.True(f.RunUntilArrived(60 * 20));

        var rest = f.Position;
        var restRotation = f.Agent.Transform.Rotation;
        // Comparing Version as well is stricter than comparing values: a resting agent must leave
        // its transform alone.
        int version = f.Agent.Transform.Version;
        for (int i = 0; i < 100; i++)
        {
            f.Step();
            Assert.Equal(rest, f.Position);
            Assert.Equal(Vector3.Zero, f.Agent.Velocity);
        }
        Assert.Equal(restRotation, f.Agent.Transform.Rotation);
        Assert.Equal(version, f.Agent.Transform.Version);
    }

    [Fact]
    public void Destination_where_the_agent_stands_is_accepted_and_never_moves_it()
    {
        using var f = new NavFixture(Corridor(), new Vector3(3, 0, 2));
        int version = f.Agent.Transform.Version;

        // Accepted does not mean that a trip starts: the call returns true, yet there is no path
        // and the transform is not touched.
        Assert.True(f.Agent.SetDestination(new Vector3(3, 0, 2)));
        f.Step(10);

        Assert.False(f.Agent.HasPath);
        Assert.Equal(version, f.Agent.Transform.Version);
        Assert.Equal(Vector3.Zero, f.Agent.Velocity);
    }

    [Fact]
    public void Unreachable_destination_is_refused_and_the_agent_stays_put()
    {
        // The islands are 2 units apart, from x = 4 to x = 6, and share no edge.
        var islands = new NavMesh().AddRectangle(0, 0, 4, 4).AddRectangle(6, 0, 10, 4);
        using var f = new NavFixture(islands, new Vector3(1, 0, 1));
        Assert.True(f.Agent.SetDestination(new Vector3(3, 0, 3)));
        f.Step(5);
        var before = f.Position;

        // The refusal comes in the middle of a valid trip and ends that trip too, so the agent
        // does not carry on to its old goal.
        Assert.False(f.Agent.SetDestination(new Vector3(8, 0, 2)));

        Assert.False(f.Agent.HasPath);
        f.Step(120);
        Assert.Equal(before, f.Position);
        Assert.Equal(Vector3.Zero, f.Agent.Velocity);
    }

    [Fact]
    public void Without_a_mesh_every_destination_is_refused()
    {
        using var f = new NavFixture(null, new Vector3(1, 0, 1));

        Assert.False(f.Agent.SetDestination(new Vector3(3, 0, 3)));
        f.Step(10);
        Assert.Equal(new Vector3(1, 0, 1), f.Position);
    }

    [Fact]
    public void At_time_scale_zero_nothing_moves_and_nothing_is_nan()
    {
        using var f = new NavFixture(Corridor(), new Vector3(1, 0, 2));
        f.Agent.SetDestination(new Vector3(30, 0, 2));
        f.Step(20);
        var before = f.Position;
        // The frame time becomes zero, where any division by it would give NaN or infinity.
        f.World.Clock.TimeScale = 0;

        f.Step(100);

        Assert.Equal(before, f.Position);
        Assert.True(float.IsFinite(f.Agent.Velocity.X) && float.IsFinite(f.Agent.RemainingDistance));
        // The trip is only paused, so it goes on once time runs again.
        Assert.True(f.Agent.HasPath);
        f.World.Clock.TimeScale = 1;
        f.Step(10);
        Assert.True(f.Position.X > before.X);
    }

    [Fact]
    public void Stopping_holds_the_agent_and_releasing_resumes_the_trip()
    {
        using var f = new NavFixture(Corridor(), new Vector3(1, 0, 2));
        f.Agent.SetDestination(new Vector3(10, 0, 2));
        f.Step(20);

        // Stopping holds the agent at once, with no braking distance, and keeps the path for
        // later.
        f.Agent.IsStopped = true;
        var held = f.Position;
        f.Step(30);
        Assert.Equal(held, f.Position);
        Assert.Equal(Vector3.Zero, f.Agent.Velocity);

        f.Agent.IsStopped = false;
        Assert.True(f.RunUntilArrived(60 * 20));
        Assert.True(NavFixture.FlatDistance(f.Position, new Vector3(10, 0, 2)) < 1e-3f);
    }

    [Fact]
    public void Reset_path_stops_the_agent_where_it_is()
    {
        using var f = new NavFixture(Corridor(), new Vector3(1, 0, 2));
        f.Agent.SetDestination(new Vector3(30, 0, 2));
        f.Step(30);

        // Unlike IsStopped, this drops the path, so the remaining distance falls to 0 and nothing
        // is left to resume.
        f.Agent.ResetPath();
        var held = f.Position;
        f.Step(30);

        Assert.Equal(held, f.Position);
        Assert.False(f.Agent.HasPath);
        Assert.Equal(0, f.Agent.RemainingDistance);
    }

    [Theory]
    [InlineData(false, 270f, 90f)]  // faces -x, drives +x: turns round to face the way it goes
    [InlineData(true, 270f, 270f)]  // reversing the same way: already tail first, it keeps its heading
    [InlineData(true, 90f, 270f)]   // facing the way it must reverse: turns its tail round
    public void A_reversing_agent_turns_its_tail_toward_the_way_it_moves(bool reversing, float startYaw, float endYaw)
    {
        using var f = new NavFixture(Corridor(), new Vector3(1, 0, 2), yaw: startYaw);
        f.Agent.Reversing = reversing;
        f.Agent.SetDestination(new Vector3(39, 0, 2));

        Assert.True(f.RunUntilArrived(60 * 30, _ => { }));

        // Makes sure that the trip was really driven; the heading alone would also match an agent
        // that had not moved in the second case.
        Assert.True(f.Position.X > 38f, $"stopped at {f.Position}");
        // DeltaAngle compares along the shorter way round, so 360° wrap-around cannot cause a
        // false difference.
        Assert.Equal(0, MathUtil.DeltaAngle(endYaw, f.Agent.Transform.EulerAngles.Y), 2);
    }

    [Fact]
    public void Turning_is_limited_by_the_angular_speed()
    {
        // Faces -x while the path goes +x: a 180° turn at 90°/s takes two seconds.
        using var f = new NavFixture(Corridor(), new Vector3(1, 0, 2), yaw: 270);
        f.Agent.AngularSpeed = 90;
        f.Agent.SetDestination(new Vector3(39, 0, 2));

        f.Step(60);
        float turned = MathF.Abs(MathUtil.DeltaAngle(270, f.Agent.Transform.EulerAngles.Y));
        // Sixty frames at 90° per second allow 90°, half of the turn.
        Assert.Equal(90, turned, 1);

        // With 130 frames in all the limit would allow 195°, more than the 180° needed, so the
        // agent must have stopped at 90 without overshooting.
        f.Step(70);
        Assert.Equal(90, f.Agent.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Driving_does_not_allocate_per_frame()
    {
        using var f = new NavFixture(Corridor(), new Vector3(1, 0, 2));
        f.Agent.SetDestination(new Vector3(39, 0, 2));
        // The first frames may still allocate; only steady driving is measured.
        f.Step(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The path is still there, so all the measured frames were spent driving and not resting.
        Assert.True(f.Agent.HasPath);
        Assert.Equal(0, allocated);
    }
}
