/*
 * Sends the truck through its delivery cycle and checks the collect box, the storage places, the
 * raised events and the stored delivery count along the way. A test builds a SellingWorld, may
 * change its parts through adjust, and calls StartRound. Filling the stack places is what sets the
 * truck off, so no test here orders a drive directly. whichTarget tells the legs apart: 1 means
 * the delivery point comes next, 0 means the loading point does. StepUntil advances frames up to a
 * limit, and its optional last argument checks a condition on the way.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Navigation;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Sdk;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Selling;

namespace Lanternfield.Game.Tests.Selling;

public class TruckControllerTests
{
    /// <summary>
    /// Drops the height, so a destination is compared by x and z alone.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => v with { Y = 0 };

    [Fact]
    public void A_full_load_drives_out_empties_the_places_and_parks_again_with_the_collect_box_off_while_away()
    {
        using var w = new SellingWorld();
        var truck = w.Parts.Truck;
        var box = w.Parts.CollectBox.Collider!;
        var agentTransform = truck.AgentMover.Agent.Transform;
        var events = new List<string>();
        truck.OnTruckReachInside += inside => events.Add(inside ? "parked" : "left");
        truck.OnTruckReachedOutSide += () => events.Add("outside");
        w.StartRound();
        Assert.True(box.Enabled);   // the standstill test ran at load and found the truck parked
        Assert.Equal(["parked"], events);
        // Clears the event raised at load, so the later lists hold just what the trip itself
        // raises.
        events.Clear();

        SellerSteps.FillAll(w.Parts.StackPlaces);

        Assert.True(truck.IsMoving);
        Assert.False(box.Enabled);
        Assert.Equal(["left"], events);
        Assert.Equal(new Vector3(52, 0, -10), Flat(truck.AgentMover.Agent.Destination));

        bool placesEmptyAtOutside = false;
        truck.OnTruckReachedOutSide += () => placesEmptyAtOutside = true;
        // The limit is 15 seconds at 60 frames a second, while the 38 units at 6 units a second
        // need a little over 6. The box is checked throughout the leg, not just at its end.
        w.StepUntil(() => events.Contains("outside"), 60 * 15, () => Assert.False(box.Enabled));
        Assert.True(placesEmptyAtOutside);
        Assert.InRange(Vector3.Distance(agentTransform.Position, new Vector3(52, 0, -10)), 0, 1.0f);
        Assert.All(w.Parts.Places, p => Assert.Equal(0, p.NumOfStacks));
        // Reaching the delivery point switches the target back to the loading point, and the truck
        // sets off again without a new order.
        Assert.Equal(0, truck.whichTarget);
        Assert.True(truck.IsMoving);

        // IsMoving turns false and the target returns to 1 as soon as the arrival is noticed,
        // which is before the agent has come to rest.
        w.StepUntil(() => !truck.IsMoving, 60 * 15, () => Assert.False(box.Enabled));
        Assert.Equal(1, truck.whichTarget);
        // Still rolling to its stop: the volume waits for the standstill.
        Assert.False(box.Enabled);
        w.StepUntil(() => box.Enabled, 60 * 3);
        var parked = agentTransform.Position;
        Assert.InRange(Vector3.Distance(parked, new Vector3(14, 0, -10)), 0, 0.1f + 1e-3f);
        Assert.Equal(["left", "outside", "parked"], events);

        // Half a second more must neither shift the parked truck nor raise a second event.
        w.T.Step(30);
        Assert.Equal(parked, agentTransform.Position);
        Assert.False(truck.IsMoving);
        Assert.Equal(["left", "outside", "parked"], events);
    }

    [Fact]
    public void Deliveries_are_counted_across_plays_and_reported()
    {
        // Both worlds share this store, so the second one stands for a later play on the same
        // device.
        var prefs = new InMemoryPreferenceStore();
        using (var first = new SellingWorld(prefs))
        {
            first.StartRound();
            first.Deliver();
            Assert.Equal(1, first.Parts.Tracker.deliveryCount);
            first.Deliver();
            Assert.Equal(2, prefs.GetInt(PrefKeys.TRACKNAME));
            Assert.Equal(["TruckFulled_1", "TruckFulled_2"], Reports(first.Analytics));
        }
        using (var second = new SellingWorld(prefs))
        {
            // A fresh tracker shows 0 although the store holds 2. The stored count joins in later,
            // so the next delivery gives 3 and not 1.
            Assert.Equal(0, second.Parts.Tracker.deliveryCount);
            second.StartRound();
            second.Deliver();
            Assert.Equal(3, prefs.GetInt(PrefKeys.TRACKNAME));
            Assert.Equal(3, second.Parts.Tracker.deliveryCount);
            Assert.Equal(new SdkCall("Progression", ProgressionStatus.Complete, "TruckFulled_3"), second.Analytics.Calls[^1]);
        }
    }

    /// <summary>
    /// Keeps the calls as tuples, which compare by value, so a whole list can be checked in one
    /// assertion.
    /// </summary>
    private sealed class StageRecorder : ICompleteStageReport
    {
        public readonly List<(string, int)> Calls = new();
        public void TrackCompleteStage(string x, int stage) => Calls.Add((x, stage));
    }

    [Fact]
    public void An_analytics_tracker_given_to_the_counter_gets_the_report_instead()
    {
        using var w = new SellingWorld();
        var recorder = new StageRecorder();
        w.Parts.Tracker.StageReport = recorder;
        w.StartRound();
        SellerSteps.FillAll(w.Parts.StackPlaces);
        // The name and the number arrive separately here, while the analytics route gets them
        // joined, as in "TruckFulled_1".
        Assert.Equal([("TruckFulled_", 1)], recorder.Calls);
        Assert.Empty(Reports(w.Analytics));
    }

    /// <summary>
    /// Picks the texts of the progression calls in the order they were made, leaving out whatever
    /// else was reported.
    /// </summary>
    private static string[] Reports(RecordingAnalytics a) =>
        a.Calls.Where(c => c.Method == "Progression").Select(c => c.Text!).ToArray();

    [Fact]
    public void A_speed_change_mid_trip_applies_at_once()
    {
        // Returns the number of frames from departure to the delivery point, which shows as
        // whichTarget becoming 0. The 60 frames stepped before the speed change are added back, so
        // both trips are measured from the same start.
        int Trip(float? upgradedSpeed)
        {
            using var w = new SellingWorld();
            w.StartRound();
            SellerSteps.FillAll(w.Parts.StackPlaces);
            w.T.Step(60);
            if (upgradedSpeed is float s) w.Parts.Truck.SetAgentSpeed(s);
            Assert.Equal(upgradedSpeed ?? 6, w.Parts.Truck.AgentMover.Agent.Speed);
            return 60 + w.StepUntil(() => w.Parts.Truck.whichTarget == 0, 60 * 15);
        }

        int level0 = Trip(null);
        int upgraded = Trip(12);
        // At full speed 38 / 6 is about 6.3 seconds, or 380 frames, so 360 to 480 leaves room for
        // speeding up and braking.
        Assert.InRange(level0, 60 * 6, 60 * 8);   // 38 u at 6 u/s, with speeding up and braking
        Assert.True(upgraded < level0 - 60, $"upgraded {upgraded} frames, level 0 {level0}");
    }

    /// <summary>An L-shaped road: east along z −10, then north up x 52 to the delivery point.</summary>
    private static NavMesh LRoad() => new NavMesh()
        .AddRectangle(10, -13, 49, -7)
        .AddRectangle(49, -13, 55, -7)
        .AddRectangle(49, -7, 55, 20);

    /// <summary>
    /// Tests two overlapping boxes, the eastward strip and the northward arm, with a thousandth of
    /// slack for float rounding at the edges.
    /// </summary>
    private static bool OnLRoad(Vector3 p) =>
        (p.X >= 10 - 1e-3f && p.X <= 55 + 1e-3f && p.Z >= -13 - 1e-3f && p.Z <= -7 + 1e-3f) ||
        (p.X >= 49 - 1e-3f && p.X <= 55 + 1e-3f && p.Z >= -13 - 1e-3f && p.Z <= 20 + 1e-3f);

    /// <summary>
    /// The mesh ends at x 55 and z 20, so the nearest points for the second and third targets are
    /// (55, 15) and (52, 20).
    /// </summary>
    [Theory]
    [InlineData(52, 15)]   // on the mesh, round the corner
    [InlineData(60, 15)]   // beside the mesh: the truck goes to the nearest point on it
    [InlineData(52, 30)]   // beyond its end
    public void The_cycle_completes_round_a_corner_and_for_a_target_off_the_mesh(float x, float z)
    {
        using var w = new SellingWorld(adjust: p =>
        {
            World.Current.Navigation.Mesh = LRoad();
            p.DeliveryPoint.Position = new Vector3(x, 0, z);
        });
        var truck = w.Parts.Truck;
        var t = truck.AgentMover.Agent.Transform;
        bool outside = false;
        truck.OnTruckReachedOutSide += () => outside = true;
        w.StartRound();
        SellerSteps.FillAll(w.Parts.StackPlaces);

        bool turned = false;
        w.StepUntil(() => outside, 60 * 20, () =>
        {
            Assert.True(OnLRoad(t.Position), $"left the road at {t.Position}");
            // Only the northward arm lies beyond z -7, so this proves that the truck went round
            // the corner.
            if (t.Position.Z > -7) turned = true;
        });
        Assert.True(turned);
        // A straight path has two corners, its start and its end, so a third one means a bend.
        Assert.True(truck.AgentMover.Agent.Corners.Count >= 3);   // the way back bends at the corner too

        w.StepUntil(() => w.Parts.CollectBox.Collider!.Enabled, 60 * 25,
            () => Assert.True(OnLRoad(t.Position), $"left the road at {t.Position}"));
        Assert.InRange(Vector3.Distance(t.Position, new Vector3(14, 0, -10)), 0, 0.1f + 1e-3f);
        Assert.All(w.Parts.Places, p => Assert.Equal(0, p.NumOfStacks));
    }

    [Fact]
    public void Starting_with_the_loading_point_as_target_never_empties_the_places()
    {
        // The first drive then aims at the place where the truck already stands. Arriving there
        // only turns the target to 1, and the outside event that goes with emptying the places is
        // not raised.
        using var w = new SellingWorld(adjust: p => p.Truck.whichTarget = 0);
        bool outside = false;
        w.Parts.Truck.OnTruckReachedOutSide += () => outside = true;
        w.StartRound();
        SellerSteps.FillAll(w.Parts.StackPlaces);
        w.T.Step(60 * 5);
        Assert.False(outside);
        Assert.False(w.Parts.Truck.IsMoving);
        Assert.Equal(1, w.Parts.Truck.whichTarget);
        // The places are still full, so a further pack is turned away.
        Assert.False(SellerSteps.SendPack(w.Parts.StackPlaces, 0, 10));
    }
}
