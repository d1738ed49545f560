/*
 * Checks the timed discard: standing in the area with the stick at rest for about a second empties
 * the backpack, while moving or leaving cancels it. The tests place the body with the fixture's
 * Enter and Leave helpers and let time pass in two parts, 0.8 s that must not be enough and 0.3 s
 * that completes the second. The crop counts, the bar and the InArea flag show the outcome.
 */
using System.Numerics;

namespace Lanternfield.Game.Tests.Backpack;

public class DiscardAreaTests
{
    [Fact]
    public void StandingStillInTheAreaForASecondThrowsEverythingAway()
    {
        using var f = new BackpackFixture(bagLvl: 2);
        f.Collect(0, 12);
        f.Collect(1, 15);

        f.EnterDiscardArea();
        Assert.True(f.BackPack.InArea);
        // Short of a second, so the bar is more than 0.7 full but nothing is lost yet; the
        // contents go in one piece at the end, not gradually.
        f.Seconds(0.8f);
        Assert.Equal([12, 15], f.BackPack.CollectibleCounts);
        Assert.True(f.Farm.DiscardBar.SceneObject.ActiveSelf);
        Assert.True(f.Farm.DiscardBar.Bar!.FillAmount > 0.7f);

        f.Seconds(0.3f);

        Assert.Equal([0, 0], f.BackPack.CollectibleCounts);
        Assert.Equal([0f, 0f], f.BackPack.Capacity);
        Assert.Equal(0, f.BackPack.LastUsedCapacityOfBag);
        Assert.Equal((0, 2), f.LastReport);
        Assert.True(f.BackPack.IsThereCapacityInBag());
    }

    [Fact]
    public void MovingInTheAreaCancelsAndStandingAgainRestartsTheBar()
    {
        using var f = new BackpackFixture();
        f.Collect(0, 5);
        f.EnterDiscardArea();
        f.Seconds(0.8f);

        // Only the stick changes and the body stays where it is, so the stick value alone counts
        // as moving.
        f.Stick = new Vector3(0f, 0f, 0.5f);
        f.Seconds(1.5f);
        Assert.Equal(5, f.BackPack.CollectibleCounts[0]);
        Assert.False(f.Farm.DiscardBar.SceneObject.ActiveSelf);
        Assert.Equal(0f, f.Farm.DiscardBar.Bar!.FillAmount);

        f.Stick = Vector3.Zero;
        // Had the first 0.8 s been kept, the bar would complete during this wait; the unchanged
        // count proves that it began again from zero.
        f.Seconds(0.8f);
        Assert.Equal(5, f.BackPack.CollectibleCounts[0]);
        f.Seconds(0.3f);
        Assert.Equal(0, f.BackPack.CollectibleCounts[0]);
    }

    [Fact]
    public void WalkingOutAndBackRestartsTheBar()
    {
        using var f = new BackpackFixture();
        f.Collect(1, 5);
        f.EnterDiscardArea();
        f.Seconds(0.5f);

        // One frame of stick input while still inside the area, as when a player walks out.
        f.Stick = Vector3.UnitX;
        f.T.Step();
        f.LeaveDiscardArea();
        Assert.False(f.BackPack.InArea);
        f.Seconds(1f);
        Assert.Equal(5, f.BackPack.CollectibleCounts[1]);

        f.EnterDiscardArea();
        // The body is already inside when the stick is released. The wait that follows would
        // finish a bar that had kept its earlier 0.5 s (0.5 + 0.8 = 1.3), so the crops still being
        // there shows a restart.
        f.Stick = Vector3.Zero;
        f.Seconds(0.8f);
        Assert.Equal(5, f.BackPack.CollectibleCounts[1]);
        f.Seconds(0.3f);
        Assert.Equal(0, f.BackPack.CollectibleCounts[1]);
    }

    [Fact]
    public void LeavingTheAreaWithTheStickAtRestCancelsAFillAlreadyRunning()
    {
        using var f = new BackpackFixture();
        f.Collect(0, 5);
        f.EnterDiscardArea();
        f.Seconds(0.5f);
        Assert.True(f.Farm.DiscardBar.SceneObject.ActiveSelf);

        f.LeaveDiscardArea();   // carried out without touching the stick
        // Only about half a second was left on the bar, so 1.5 s would empty the backpack if
        // leaving had not stopped it.
        f.Seconds(1.5f);
        Assert.Equal(5, f.BackPack.CollectibleCounts[0]);
        Assert.False(f.Farm.DiscardBar.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AnotherColliderLeavingTheSensorDoesNotEndTheStay()
    {
        using var f = new BackpackFixture();
        f.Collect(1, 3);
        // A sensor that also hears crops: a crop passing through must not end the stay in the discard area.
        f.BackPack.triggerCrasherGarbage!.Tags = ["Garbage", "Crop"];
        f.EnterDiscardArea();
        var passer = new Lanternfield.Engine.SceneObject("passer") { Tag = "Crop" };
        // Placed on the player so that it overlaps the sensor, then moved 30 units away to make it
        // leave while the player stays.
        passer.Transform.Position = f.Player.Transform.Position;
        passer.AddComponent(new Lanternfield.Engine.Physics.SphereCollider { Radius = 0.5f, IsTrigger = true });
        f.T.Step(2);
        passer.Transform.Position = f.Player.Transform.Position + new Vector3(30, 0, 0);
        f.T.Step(2);

        Assert.True(f.BackPack.InArea);
        // The count reaches zero only if the stay was not interrupted by the other collider.
        f.Seconds(1.1f);
        Assert.Equal(0, f.BackPack.CollectibleCounts[1]);
    }

    [Fact]
    public void AnEmptyBackpackNeverStartsTheBar()
    {
        using var f = new BackpackFixture();
        f.EnterDiscardArea();

        f.Seconds(2f);

        Assert.True(f.BackPack.InArea);
        // Being in the area at rest is not enough: with nothing carried, the bar does not start
        // even after twice the time it needs.
        Assert.False(f.Farm.DiscardActivation.IsFilling);
        Assert.False(f.Farm.DiscardBar.SceneObject.ActiveSelf);
    }

    [Fact]
    public void OutsideTheAreaStandingStillThrowsNothingAway()
    {
        using var f = new BackpackFixture();
        f.Collect(0, 3);

        // Twice the time a discard takes, so only the missing area can explain why the crops
        // remain.
        f.Seconds(2f);

        Assert.False(f.BackPack.InArea);
        Assert.Equal(3, f.BackPack.CollectibleCounts[0]);
    }
}
