/*
 * Checks that the backpack's records agree as crops come and go: the count per crop kind, the fill
 * per bag in Capacity, the index of the current bag, and the (full, level) report. A bag holds 20
 * crops of mixed kinds, and bags fill from index 0 upwards and empty from the current one
 * downwards. The tests drive a BackpackFixture, mostly through Collect and Sell, and compare these
 * records after each change.
 */
namespace Lanternfield.Game.Tests.Backpack;

public class BackPackBagTests
{
    [Fact]
    public void TwoBagsFillOneAfterAnotherAndEmptyFromTheTop()
    {
        using var f = new BackpackFixture(bagLvl: 2);

        f.Collect(0, 20);
        Assert.Equal([20f, 0f], f.BackPack.Capacity);
        // The index moves on as soon as a bag is full, before the next crop arrives.
        Assert.Equal(1, f.BackPack.LastUsedCapacityOfBag);
        Assert.Equal((1, 2), f.LastReport);

        f.Collect(0, 20);
        Assert.Equal([20f, 20f], f.BackPack.Capacity);
        // There is no third bag, so the index stays on the last one even though it is full.
        Assert.Equal(1, f.BackPack.LastUsedCapacityOfBag);
        Assert.False(f.BackPack.IsThereCapacityInBag());
        Assert.Equal((2, 2), f.LastReport);

        // Takes 20 from the second bag and 5 from the first, which leaves 15 and moves the index
        // back to 0.
        f.BackPack.Sell(25, 0);
        Assert.Equal(15, f.BackPack.CollectibleCounts[0]);
        Assert.Equal([15f, 0f], f.BackPack.Capacity);
        Assert.Equal(0, f.BackPack.LastUsedCapacityOfBag);
        Assert.Equal((0, 2), f.LastReport);

        f.Collect(0);
        Assert.Equal(16, f.BackPack.CollectibleCounts[0]);
        Assert.Equal([16f, 0f], f.BackPack.Capacity);
    }

    [Theory]
    [InlineData(1, 45, 2)]
    [InlineData(3, 45, 2)]
    [InlineData(3, 19, 0)]
    [InlineData(3, 20, 1)]
    [InlineData(2, 0, 0)]
    public void FullBagsAreCountedFromTheTotalCarried(int bagLvl, int crops, int expectedFull)
    {
        // The full count is the total of both kinds divided by 20, rounded down: 45 crops give 2
        // and 19 give 0. It is not capped by the bag level, so 45 crops at level 1 report 2 full
        // out of 1.
        using var f = new BackpackFixture(bagLvl);

        // Straight in, past any room check: the count keeps rising after the bags are full.
        for (int i = 0; i < crops; i++) f.BackPack.AddToPack(i % 2);
        f.BackPack.CheckNumOfBagg();

        Assert.Equal((expectedFull, bagLvl), f.LastReport);
    }

    [Fact]
    public void ABagLevelIncreaseWithTheLastBagFullMovesOnSoCountsAndFillsStayInStep()
    {
        using var f = new BackpackFixture(bagLvl: 1);
        f.Collect(1, 20);
        Assert.False(f.BackPack.IsThereCapacityInBag());
        // With a single bag the index has nowhere to go, so it still points at the full bag when
        // the level rises.
        Assert.Equal(0, f.BackPack.LastUsedCapacityOfBag);

        f.BackPack.UpdateBackPackCapacity(2);
        Assert.True(f.BackPack.IsThereCapacityInBag());
        Assert.Equal([20f, 0f], f.BackPack.Capacity);
        Assert.Equal([20f, 20f], f.BackPack.StartCapacity);
        Assert.Equal((1, 2), f.LastReport);

        // The upgrade itself has to advance the index; otherwise the next crop would be booked
        // into the full first bag and the fills would no longer match the count.
        Assert.Equal(1, f.BackPack.LastUsedCapacityOfBag);

        f.Collect(1);
        Assert.Equal(21, f.BackPack.CollectibleCounts[1]);
        Assert.Equal([20f, 1f], f.BackPack.Capacity);

        f.Collect(1, 19);
        Assert.Equal(40, f.BackPack.CollectibleCounts[1]);
        Assert.Equal([20f, 20f], f.BackPack.Capacity);
        Assert.False(f.BackPack.IsThereCapacityInBag());
    }

    public static TheoryData<int, int, float[], int> Removals => new()
    {
        // 25 carried in bags (20, 5), the second bag current.
        { 5, 20, [20f, 0f], 1 },     // exactly the current fill: the index stays on the empty bag
        { 6, 19, [19f, 0f], 0 },
        { 25, 0, [0f, 0f], 0 },
        { 30, 25, [0f, 0f], 0 },    // more than carried: the count stays, the fills empty, the rest is dropped
    };

    /// <summary>
    /// Selling 6 from (20, 5) takes 5 from the second bag and 1 from the first, giving (19, 0) and
    /// index 0. Selling exactly 5 never reaches the first bag, so the index stays at 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Removals))]
    public void SellTakesFromTheCurrentBagThenTheOnesBelow(int amount, int expectedCount, float[] expectedFills, int expectedIndex)
    {
        using var f = new BackpackFixture(bagLvl: 2);
        f.Collect(0, 25);
        Assert.Equal(1, f.BackPack.LastUsedCapacityOfBag);

        f.BackPack.Sell(amount, 0);

        Assert.Equal(expectedCount, f.BackPack.CollectibleCounts[0]);
        Assert.Equal(expectedFills, f.BackPack.Capacity);
        Assert.Equal(expectedIndex, f.BackPack.LastUsedCapacityOfBag);
    }

    [Fact]
    public void CountsReachTheHudPerKindOnEveryChange()
    {
        using var f = new BackpackFixture(bagLvl: 2);

        f.Collect(1);
        f.Collect(0);
        // Pairs are (amount, kind), and one change writes both kinds: the first crop of kind 1
        // gives (0, 0) and (1, 1), then the crop of kind 0 gives (1, 0) and (1, 1).
        Assert.Equal([(0, 0), (1, 1), (1, 0), (1, 1)], f.Texts);

        f.Texts.Clear();
        f.BackPack.Sell(1, 1);
        Assert.Equal([(1, 0), (0, 1)], f.Texts);

        // A refused count change writes nothing.
        f.Texts.Clear();
        f.BackPack.Sell(5, 0);
        Assert.Empty(f.Texts);
    }

    [Fact]
    public void RoundStartSizesTheBagsToTheLevelSetBeforeItAndStartsEmpty()
    {
        using var f = new BackpackFixture(bagLvl: 3, start: false);
        // A leftover from before the round, put in directly so that the start has something to
        // clear.
        f.BackPack.CollectibleCounts[0] = 7;

        f.BackPack.StartGame();

        Assert.Equal(3, f.BackPack.Capacity.Length);
        Assert.Equal([20f, 20f, 20f], f.BackPack.StartCapacity);
        Assert.Equal([0, 0], f.BackPack.CollectibleCounts);
        Assert.Equal((0, 3), f.LastReport);
        Assert.True(f.BackPack.IsThereCapacityInBag());
    }

    [Fact]
    public void ResetEmptiesTheBackpackAndLeavesRoom()
    {
        using var f = new BackpackFixture(bagLvl: 2);
        // 30 of one kind and 10 of the other make 40, which fills both bags: room depends on the
        // total, not on the kind.
        f.Collect(0, 30);
        f.Collect(1, 10);
        Assert.False(f.BackPack.IsThereCapacityInBag());

        f.BackPack.ResetValues();

        Assert.True(f.BackPack.IsThereCapacityInBag());
        // The fills and the limits must be separate arrays. If reset made them share one,
        // collecting a crop would raise the limit along with the fill.
        Assert.NotSame(f.BackPack.Capacity, f.BackPack.StartCapacity);
        Assert.Equal([0f, 0f], f.BackPack.Capacity);
        Assert.Equal([20f, 20f], f.BackPack.StartCapacity);
        Assert.Equal([0, 0], f.BackPack.CollectibleCounts);
        Assert.Equal(0, f.BackPack.LastUsedCapacityOfBag);
        Assert.Equal((0, 2), f.LastReport);

        // One crop more than a bag holds: the spill into the second bag shows that the limit of 20
        // survived the reset.
        f.Collect(0, 21);
        Assert.Equal([20f, 1f], f.BackPack.Capacity);
    }
}
