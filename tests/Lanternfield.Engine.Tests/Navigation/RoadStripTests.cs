/*
 * Drives a simulated truck along a straight road built from three joined pieces and checks its
 * arrival, facing, rest and trip time. Each test builds its own fixture, sets the agent's motion
 * values and then steps it a frame at a time. DriveTo returns as soon as the truck is within 1.0
 * of the target, possibly still moving, so a test that needs it at rest has to keep stepping.
 */
using System.Numerics;
using Lanternfield.Engine.Navigation;

namespace Lanternfield.Engine.Tests.Navigation;

/// <summary>The farm's truck road: x 10…56, z −13…−7, loading yard at x 14, delivery point at x 52.</summary>
public class RoadStripTests
{
    private static readonly Vector3 LoadPoint = new(14, 0, -10);
    private static readonly Vector3 DeliveryPoint = new(52, 0, -10);

    /// <summary>
    /// The pieces share whole edges at x 24 and x 34, so a trip between x 14 and x 52 crosses both
    /// joins.
    /// </summary>
    private static NavMesh Road() => new NavMesh()
        .AddRectangle(10, -13, 24, -7)
        .AddPolygon(new Vector3(24, 0, -13), new Vector3(24, 0, -7), new Vector3(34, 0, -7), new Vector3(34, 0, -13))
        .AddRectangle(34, -13, 56, -7);

    private static bool OnRoad(Vector3 p) => p.X >= 10 - 1e-3f && p.X <= 56 + 1e-3f && p.Z >= -13 - 1e-3f && p.Z <= -7 + 1e-3f;

    /// <summary>Drives like the truck does: on the way while farther than 1.0 from the target.</summary>
    private static void DriveTo(NavFixture f, Vector3 target, int maxFrames)
    {
        // The goal takes the truck's current height, while arrival is measured against the target
        // itself, so a height difference counts towards the 1.0.
        var destination = new Vector3(target.X, f.Position.Y, target.Z);
        Assert.True(f.Agent.SetDestination(destination));
        for (int i = 0; i < maxFrames; i++)
        {
            f.Step();
            Assert.True(OnRoad(f.Position), $"left the road at {f.Position}");
            if (Vector3.Distance(f.Position, target) < 1.0f) return;
        }
        Assert.Fail($"never came within 1.0 of {target}; at {f.Position}");
    }

    [Fact]
    public void Truck_drives_to_the_delivery_point_and_back_and_parks_still()
    {
        using var f = new NavFixture(Road(), LoadPoint, yaw: 90);
        f.Agent.Speed = 6;
        f.Agent.Acceleration = 12;
        f.Agent.AngularSpeed = 240;
        f.Agent.StoppingDistance = 0.1f;
        f.Agent.Radius = 1.3f;

        DriveTo(f, DeliveryPoint, 60 * 10);
        // Yaw 90 faces +X, the way out; the way back along −X ends at 270.
        Assert.Equal(90, f.Agent.Transform.EulerAngles.Y, 2);

        DriveTo(f, LoadPoint, 60 * 10);

        // The standstill test: the position stops changing from one frame to the next.
        var last = f.Position;
        // Stays −1 until two successive frames give exactly the same position.
        int still = -1;
        for (int i = 0; i < 60 && still < 0; i++)
        {
            f.Step();
            if (f.Position == last) still = i;
            last = f.Position;
        }
        Assert.True(still >= 0, "the truck never came to rest");
        Assert.True(Vector3.Distance(f.Position, LoadPoint) <= 0.1f + 1e-3f);
        Assert.Equal(Vector3.Zero, f.Agent.Velocity);
        Assert.Equal(270, f.Agent.Transform.EulerAngles.Y, 2);
        f.Step(30);
        Assert.Equal(last, f.Position);
    }

    [Fact]
    public void Faster_truck_after_an_upgrade_finishes_the_trip_sooner()
    {
        int Frames(float speed)
        {
            using var f = new NavFixture(Road(), LoadPoint, yaw: 90);
            f.Agent.Speed = 6;
            f.Agent.Acceleration = 12;
            f.Agent.SetDestination(DeliveryPoint);
            f.Step(60);
            f.Agent.Speed = speed;   // the upgrade lands mid-trip
            // Starts at 60 to count the frames already stepped, which are identical for both
            // speeds.
            int frames = 60;
            while (Vector3.Distance(f.Position, DeliveryPoint) >= 1.0f && frames < 60 * 20)
            {
                f.Step();
                frames++;
            }
            return frames;
        }

        Assert.True(Frames(12) < Frames(6) - 60);
    }
}
