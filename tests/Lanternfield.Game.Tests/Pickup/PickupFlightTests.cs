/*
 * Drives crop and wood pieces through contact, flight, landing and return to the pool, using a
 * PickupField that supplies the world, two collectors, the bag and the list of reported kinds. A
 * test drops a piece, lets it settle, moves a collector's volume onto it and steps the world; the
 * contact starts the flight, and the landing raises the report and despawns the piece. Room in the
 * bag is judged at contact for crops and again at landing, so the tests vary how full the bag is
 * between those two moments. Stepping matters throughout, because moving a volume has no effect
 * until physics sees the new contact.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.Pooling;
using Lanternfield.Game.Harvest;
using Lanternfield.Game.Levels;

namespace Lanternfield.Game.Tests.Pickup;

public class PickupFlightTests
{
    /// <summary>
    /// Half a unit above the ground, so a dropped piece still has to fall and scatter; tests that
    /// need its resting place read the position back from the piece.
    /// </summary>
    private static readonly Vector3 Spot = new(3f, 0.5f, 2f);

    [Fact]
    public void ATouchedPieceFliesOntoTheWalkingCollectPointReportsItsKindAndGoesBackToThePool()
    {
        using var f = new PickupField();
        var piece = f.Drop(f.WheatPiece, Spot);
        var lying = piece.Transform.Position;
        Assert.False(piece.IsFlying);

        // Offset by 1.5 so that the volume touches the piece while the collect point is still some
        // way off, which leaves a real distance to fly.
        f.Main.MoveTo(lying + new Vector3(-1.5f, 0f, 0f));
        f.Step();
        Assert.True(piece.IsFlying);
        Assert.Same(f.Main.Point, piece.Target);
        // Kinematic with its collider off, the piece is out of the simulation, so gravity and
        // collisions can't disturb the flight.
        Assert.True(piece._rigidBody.IsKinematic);
        Assert.False(piece._collider.Enabled);
        var pointAtTakeOff = f.Main.Point.Position;

        // The character walks on at 5 u/s while the piece is in the air.
        Vector3 landedAt = default, pointAt = default;
        // Both positions are captured inside the event, because by the time the loop sees the
        // report the piece has already been deactivated and pooled.
        f.Hub.OnCollectItem += _ => (landedAt, pointAt) = (piece.Transform.Position, f.Main.Point.Position);
        int frames = 0;
        // The limit of 60 frames turns a flight that never lands into a failed assertion instead
        // of an endless loop.
        while (f.Reports.Count == 0 && frames < 60)
        {
            f.Main.MoveTo(f.Main.Volume.Transform.Position + new Vector3(0.1f, 0f, 0f));
            f.Step();
            frames++;
        }
        Assert.Equal([FarmHarvestWiring.WheatKind], f.Reports);
        Assert.InRange(frames * PickupField.Dt, 0.34f, 0.37f);
        Assert.Equal(pointAt, landedAt);
        // The point moves 0.1 a frame, so a gap above 1.5 needs more than 15 frames of walking; a
        // piece that flew to where the point stood at take-off would fail here.
        Assert.True(Vector3.Distance(pointAtTakeOff, landedAt) > 1.5f);
        Assert.Equal(1, f.Carried(FarmHarvestWiring.WheatKind));
        Assert.False(piece.SceneObject.ActiveSelf);
        Assert.Equal(1, f.World.Pool.FreeCount(f.WheatPiece));
    }

    [Fact]
    public void AFullBackpackLeavesCropsLyingUntilThereIsRoomWhileWoodAlwaysFlies()
    {
        using var f = new PickupField();
        f.Fill(20);
        Assert.False(f.BackPack.IsThereCapacityInBag());
        var crop = f.Drop(f.ApplePiece, Spot);
        var wood = f.Drop(f.WoodPiece, Spot + new Vector3(0.8f, 0f, 0f));

        f.Main.MoveTo(Spot);
        f.StepSeconds(0.5f);

        Assert.Equal([FarmHarvestWiring.WoodKind], f.Reports);
        Assert.Equal(0f, f.Hand.Capacity);
        Assert.False(wood.SceneObject.ActiveSelf);
        Assert.True(crop.SceneObject.ActiveSelf);
        Assert.False(crop.IsFlying);
        Assert.False(crop._rigidBody.IsKinematic);
        Assert.True(crop._collider.Enabled);

        // Staying in contact does not retry; a later contact once there is room does.
        f.BackPack.Sell(5, FarmHarvestWiring.WheatKind);
        f.StepSeconds(0.5f);
        Assert.True(crop.SceneObject.ActiveSelf);
        // Parking the volume and stepping lets physics end the old contact, so that the return to
        // Spot counts as a new one.
        f.Main.MoveTo(PickupField.Parked);
        f.Step(2);
        f.Main.MoveTo(Spot);
        f.StepSeconds(0.5f);

        Assert.Equal([FarmHarvestWiring.WoodKind, FarmHarvestWiring.AppleKind], f.Reports);
        Assert.Equal(1, f.Carried(FarmHarvestWiring.AppleKind));
        Assert.False(crop.SceneObject.ActiveSelf);
    }

    [Fact]
    public void CropsThatSetOffWhileThereWasRoomButArriveAtAFullBagAreDroppedUncounted()
    {
        using var f = new PickupField();
        f.Fill(19);
        // The first two drops don't wait; the 1.5 seconds after the third let all the pieces come
        // to rest together.
        var pieces = new[]
        {
            f.Drop(f.WheatPiece, Spot, settle: 0f),
            f.Drop(f.WheatPiece, Spot + new Vector3(0.6f, 0f, 0f), settle: 0f),
            f.Drop(f.WheatPiece, Spot + new Vector3(0f, 0f, 0.6f), settle: 1.5f),
        };

        f.Main.MoveTo(Spot);
        f.Step();
        // All must be in the air after a single step: with 19 of 20 in the bag, each one finds
        // room at contact because none has landed yet.
        Assert.All(pieces, p => Assert.True(p.IsFlying));
        f.StepSeconds(0.5f);

        Assert.Equal(3, f.Reports.Count);
        // Three wheat pieces are reported, but only the first raises the count from 19 to 20; the
        // other two land at a full bag and still go back to the pool.
        Assert.Equal(20, f.Carried(FarmHarvestWiring.WheatKind));
        Assert.All(pieces, p => Assert.False(p.SceneObject.ActiveSelf));
        Assert.Equal(3, f.World.Pool.FreeCount(f.WheatPiece));
    }

    [Fact]
    public void AReusedPieceIsSimulatedAgainAndFliesOnceToWhicheverCollectorTouchesItNext()
    {
        using var f = new PickupField();
        var first = f.Drop(f.WheatPiece, Spot);
        f.Main.MoveTo(first.Transform.Position);
        f.StepSeconds(0.5f);
        Assert.False(first.SceneObject.ActiveSelf);
        f.Main.MoveTo(PickupField.Parked);

        var again = f.Drop(f.WheatPiece, Spot + new Vector3(10f, 0f, 0f), settle: 0f);
        // The rest of the test depends on getting the same instance back, since that is the one
        // whose body and collider the first flight switched off.
        Assert.Same(first, again);
        Assert.False(again._rigidBody.IsKinematic);
        Assert.True(again._collider.Enabled);
        f.StepSeconds(1.5f);
        Assert.InRange(again.Transform.Position.Y, 0.15f, 0.25f);   // fell and rests on the ground

        f.Other.MoveTo(again.Transform.Position);
        f.Step();
        Assert.Same(f.Other.Point, again.Target);
        f.StepSeconds(0.5f);
        // One entry per flight: a leftover first flight to the main collector would add a third.
        Assert.Equal([FarmHarvestWiring.WheatKind, FarmHarvestWiring.WheatKind], f.Reports);
        Assert.Equal(2, f.Carried(FarmHarvestWiring.WheatKind));
    }

    [Fact]
    public void APiecePooledAwayMidFlightNeitherReportsNorMovesItsNextCopy()
    {
        using var f = new PickupField();
        var piece = f.Drop(f.WheatPiece, Spot);
        f.Main.MoveTo(piece.Transform.Position);
        // Three frames are well short of a flight of about 0.35 seconds, so the piece is caught in
        // the air.
        f.Step(3);
        Assert.True(piece.IsFlying);

        Pool.DespawnAll();
        var again = Pool.Spawn(f.WheatPiece, new Vector3(-10f, 3f, 10f), Quaternion.Identity).GetComponent<CollectableController>()!;
        Assert.Same(piece, again);
        // Longer than a whole flight, so a flight that survived the despawn would have had time to
        // land and report.
        f.StepSeconds(0.5f);

        Assert.Empty(f.Reports);
        Assert.False(again.IsFlying);
        // Scatter speed along X is 0 to 2, so half a second carries the piece from -10 to about -9
        // at most; a leftover flight would pull it further towards the collector.
        Assert.InRange(again.Transform.Position.X, -10.1f, -9f);   // only its own scatter moved it
        Assert.Equal(0, f.Carried(FarmHarvestWiring.WheatKind));
    }

    [Fact]
    public void OnlyACollectVolumeStartsAFlight()
    {
        using var f = new PickupField();
        var piece = f.Drop(f.WheatPiece, Spot);

        // A trigger with another tag, large enough to cover the piece; it must neither start a
        // flight nor log anything.
        var stranger = new SceneObject("Stranger") { Tag = "Player" };
        stranger.AddComponent(new SphereCollider { Radius = 2f, IsTrigger = true });
        stranger.Transform.Position = piece.Transform.Position;
        // Tagged like one but without a collect point: reported, and the piece stays put.
        var fake = new SceneObject("Fake") { Tag = "Collector" };
        fake.AddComponent(new SphereCollider { Radius = 2f, IsTrigger = true });
        fake.Transform.Position = piece.Transform.Position;
        f.StepSeconds(0.5f);

        Assert.False(piece.IsFlying);
        Assert.True(piece.SceneObject.ActiveSelf);
        Assert.True(piece._collider.Enabled);
        Assert.Empty(f.Reports);
        // Exactly one error after half a second of contact shows that the problem is logged on
        // entering the volume and not on each step.
        Assert.Equal(1, f.T.Log.Count(LogLevel.Error, "no collect point"));
    }
}
