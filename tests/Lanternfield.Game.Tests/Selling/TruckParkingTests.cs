/*
 * Runs two deliveries in the full farm and compares the truck's position and facing after each
 * with those noted before the first, so an error that builds up from trip to trip shows too.
 */
using System.Numerics;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Tests.HarvestLoop;

namespace Lanternfield.Game.Tests.Selling;

/// <summary>The truck comes back from each delivery to stand as it stood before the first.</summary>
public class TruckParkingTests
{
    [Fact]
    public void After_each_delivery_the_truck_parks_where_and_as_it_stood_facing_the_road_out()
    {
        using var r = new FarmRun();
        r.Step(2);
        var truck = GameFlowService.Instance!.TruckController;
        var body = truck.AgentMover.Agent.Transform;
        var parkedAt = body.Position;
        var facing = body.Forward;
        // The height is removed after normalizing; 0.9 then allows roughly 26 degrees off the
        // road.
        var roadOut = Vector3.Normalize(truck.Targets[1].Position - truck.Targets[0].Position) with { Y = 0f };
        Assert.True(Vector3.Dot(facing, roadOut) > 0.9f, $"the truck starts facing {facing}, not down the road {roadOut}");

        for (int trip = 0; trip < 2; trip++)
        {
            truck.MoveTruck();
            r.Step();
            Assert.True(truck.IsMoving);
            // Both conditions are needed, since the target returns to 1 only when the way back is
            // done.
            r.StepWhile(() => truck.IsMoving || truck.whichTarget != 1, 120f);
            r.StepSeconds(1f);

            Assert.False(truck.IsMoving);
            Assert.True(Vector3.Distance(parkedAt, body.Position) < 0.5f, $"trip {trip}: parked at {body.Position}, not {parkedAt}");
            // A dot product above 0.99 allows about 8 degrees.
            Assert.True(Vector3.Dot(facing, body.Forward) > 0.99f, $"trip {trip}: parked facing {body.Forward}, not {facing}");
        }
    }
}
