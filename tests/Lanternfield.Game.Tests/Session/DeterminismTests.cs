/*
 * Plays whole sessions with a fixed seed and checks that equal input gives equal results. Each run
 * gets its own store and its own driver, so nothing carries over from the first to the second. The
 * final stores are compared, and so are the player's positions, which Tracking samples while it
 * passes each frame on to the real driver.
 */
using System.Numerics;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Player;
using Lanternfield.Game.Session;

namespace Lanternfield.Game.Tests.Session;

public sealed class DeterminismTests
{
    private sealed class Tracking(IInputDriver inner, List<Vector3> path) : IInputDriver
    {
        public void Drive(Engine.World world, int frame)
        {
            // The position is read before the inner driver acts, and only once a player exists.
            if (frame % 30 == 0 && PlayerService.Exists) path.Add(PlayerService.Instance!.Transform.Position);
            inner.Drive(world, frame);
        }
    }

    public static TheoryData<string> Drivers => new() { "scripted", "autopilot" };

    private static IInputDriver Make(string name) =>
        name == "scripted" ? new ScriptedDriver() : new AutopilotDriver(SessionFixture.Seed);

    [Theory]
    [MemberData(nameof(Drivers))]
    public void Same_seed_and_input_give_the_same_store_and_the_same_play(string driver)
    {
        var pathA = new List<Vector3>();
        var pathB = new List<Vector3>();
        var a = SessionFixture.Run(SessionFixture.ReturningPlayer(), new Tracking(Make(driver), pathA), 3600);
        var b = SessionFixture.Run(SessionFixture.ReturningPlayer(), new Tracking(Make(driver), pathB), 3600);

        Assert.Equal(a.Store, b.Store);
        Assert.Equal(a.Result.StoreFingerprint, b.Result.StoreFingerprint);
        // Beyond the store: the character walked the same path, to the bit.
        Assert.Equal(pathA, pathB);
        // 3600 frames give 120 samples at most, so up to 19 may be missing while the player has
        // not appeared.
        Assert.True(pathA.Count > 100, "the player never appeared");
        // Two motionless runs would match as well, so the player must have moved.
        Assert.NotEqual(pathA[0], pathA[^1]);
    }

    [Fact]
    public void A_returning_players_progress_survives_a_session()
    {
        var (store, _) = SessionFixture.Run(SessionFixture.ReturningPlayer(), new ScriptedDriver(), 600);

        Assert.Contains(new PreferenceEntry("coin", PreferenceType.Int, "40"), store);
        Assert.Contains(new PreferenceEntry("TrackName", PreferenceType.Int, "2"), store);
    }
}
