/*
 * Plays the selling loop in the real farm scene, from walking into the sell area with full bags to
 * the truck's return with the places emptied. The constructor loads the farm and starts play with
 * a tap; the test then steers with the keyboard axes and puts crops straight into the backpack.
 * Selling is never called directly: it follows from the player standing in the area while time is
 * stepped. State carries over from trip to trip, so coins and rows are running totals.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Randomness;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Interface;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Player;

namespace Lanternfield.Game.Tests.Selling;

/// <summary>The real farm: the character carries crops into the sell area until the truck takes a full load.</summary>
public sealed class FarmSellingTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly World _world;
    private readonly InMemoryPreferenceStore _prefs = new();

    public FarmSellingTests()
    {
        // The fixed seed and in-memory preferences make runs repeatable and start them without
        // saved progress; rethrowing makes an exception in game code fail the test.
        _world = new World(GameScenes.Build(), _prefs, new SeededRandom(1), new MemoryLogSink()) { RethrowExceptions = true };
        _world.Scenes.LoadImmediately(GameScenes.Farm);
        _world.StepFrames(2, Dt);
        // The character doesn't walk until the round has started, so the tap has to come before
        // the first Walk, with frames on both sides for the scene to settle and react.
        _world.Input.TapScreen(new Vector2(640, 360));
        _world.StepFrames(2, Dt);
    }

    public void Dispose()
    {
        _world.Dispose();
    }

    private Transform Player => PlayerService.Instance!.Transform;

    /// <summary>
    /// After releasing the stick it steps another 0.2 seconds, so the character has come to rest
    /// before a caller checks its position.
    /// </summary>
    private void Walk(float h, float v, float seconds)
    {
        _world.Input.KeyboardAxes = new Vector2(h, v);
        _world.StepSeconds(seconds, Dt);
        _world.Input.KeyboardAxes = Vector2.Zero;
        _world.StepSeconds(0.2f, Dt);
    }

    /// <summary>
    /// Skips harvesting and pickup flights. CheckNumOfBag follows every single item so that the bag
    /// count keeps up with the contents.
    /// </summary>
    private static void Carry(int kind, int count)
    {
        var backPack = GameFlowService.Instance!.BackPackController;
        for (int i = 0; i < count; i++)
        {
            backPack.AddCollectibleToBag(kind);
            backPack.CheckNumOfBag();
        }
    }

    /// <summary>
    /// Ground rectangle of the sell area, height ignored; it guards the walks, so a wrong position
    /// fails with a clear message before any selling is checked.
    /// </summary>
    private static bool InSellArea(Vector3 p) => p.X > 10.5f && p.X < 17.5f && p.Z > -6.2f && p.Z < -3.8f;

    [Fact]
    public void Four_bags_carried_into_the_sell_area_pay_for_eight_rows_and_send_the_truck_round()
    {
        var flow = GameFlowService.Instance!;
        var places = flow.StackPlaceController;
        var truck = flow.TruckController;
        var hud = UIService.Instance!.uiPanel_Hud;

        // From the start, east into the sell area with a bag of wheat.
        Carry(1, 20);
        Walk(1, 0, 3f);
        Assert.True(InSellArea(Player.Position), $"player at {Player.Position}");
        _world.StepSeconds(0.6f, Dt);
        Assert.Equal([0, 0], flow.BackPackController.CollectibleCounts);
        // Twenty items make two rows of ten, and wheat pays 1 coin apiece, hence 20 coins.
        Assert.Equal(2, places.CollectiblesList.Count);
        Assert.Equal(20f, hud.Coin);
        // The total is saved at once, while the text on screen waits for the flying coins to land.
        Assert.Equal(20, _prefs.GetInt(UIService.CoinKey));
        // The counter shows the rows as their "+N" texts land on it.
        _world.StepSeconds(CoinFlyer.Stagger + CoinFlyer.PopSeconds + CoinFlyer.FlySeconds, Dt);
        Assert.Equal("20", hud.collectableTmp.Text);

        // Out and back in for every further bag: apples, wheat, apples.
        int[] kinds = [0, 1, 0];
        // Running totals: 20 apples add 30 coins and 20 wheat add 20, so 20 becomes 50, 70 and
        // 100.
        float[] coins = [50f, 70f, 100f];
        for (int trip = 0; trip < kinds.Length; trip++)
        {
            // Leaving the area completely and coming back gives the seller a new entry; equal
            // times out and back return the player to about the same spot.
            Walk(0, 1, 1.5f);
            Assert.False(InSellArea(Player.Position), $"player at {Player.Position}");
            Carry(kinds[trip], 20);
            Walk(0, -1, 1.5f);
            Assert.True(InSellArea(Player.Position), $"player at {Player.Position}");
            _world.StepSeconds(0.6f, Dt);
            Assert.Equal(coins[trip], hud.Coin);
            // Two rows were there before the loop and each trip adds two: 4, 6, then 8, the full
            // load that sends the truck off.
            Assert.Equal(4 + 2 * trip, places.CollectiblesList.Count);
        }

        Assert.True(truck.IsMoving);
        Assert.Equal(1, _prefs.GetInt(PrefKeys.TRACKNAME));

        int frames = 0;
        // All three conditions are needed together: a truck standing still doesn't by itself show
        // that the sell area has reopened.
        while (!(truck.whichTarget == 1 && !truck.IsMoving && SellBoxEnabled()))
        {
            _world.StepFrames(1, Dt);
            // The limit is 1800 frames, 30 seconds of game time; the message tells where the truck
            // got stuck.
            Assert.True(++frames < 60 * 30, $"truck still out at {truck.AgentMover.Agent.Transform.Position}");
        }
        Assert.Empty(places.CollectiblesList);
        Assert.All(places.Places, p =>
        {
            Assert.Equal(0, p.NumOfStacks);
            Assert.Equal(0, p.NumOfCollectedInLastRow);
            Assert.False(p.CanvasWorld!.ActiveSelf);
        });
        // Still 100: the crops were paid for on delivery, and the truck's round adds nothing.
        Assert.Equal(100, _prefs.GetInt(UIService.CoinKey));
    }

    /// <summary>
    /// The collider's state tells whether the area accepts the player; a missing object or collider
    /// throws here and fails the test.
    /// </summary>
    private bool SellBoxEnabled() =>
        _world.Objects.FindByName("SellArea")!.GetComponent<Engine.Physics.BoxCollider>()!.Enabled;
}
