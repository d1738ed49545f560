using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Session;

namespace Lanternfield.Game.Tests.Session;

/// <summary>
/// A fresh game's first minutes are where the first purchase, the tutorial tree, the first dark, the first
/// planted torch, the first deliveries, the first change of weather and the round's win happen, each for the
/// first time, and later nights pile more pieces on the ground than the first: everything those need is made
/// at load, so from a few seconds in a frame allocates nothing.
/// </summary>
public sealed class SteadyAllocationTests : IDisposable
{
    // The level's last parts arrive in its first frames; from 5 s on come the first sale (10 s), the first
    // station (about 25 s), a night and the next day (200 s), the round's win (about 227 s) and, at about 21
    // minutes, more pieces lying on the ground at once than before.
    private const int From = 300, To = 80000;
    private const ulong Seed = 1;

    private readonly string _folder = Directory.CreateTempSubdirectory("lanternfield-alloc-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private long AllocatedInSpan(string name)
    {
        var log = new ConsoleLogSink { MinimumLevel = LogLevel.Warning };
        using var store = SqlitePreferenceStore.Open(Path.Combine(_folder, name, "progress.db"), log);
        SaveCheck.Apply(store, Levels.GameScenes.Build().Count, log);
        using var session = new GameSession(store, Seed, log) { Driver = new AutopilotDriver(Seed) };
        session.World.RethrowExceptions = true;
        long before = 0;
        for (int frame = 0; frame < To; frame++)
        {
            if (frame == From) before = GC.GetAllocatedBytesForCurrentThread();
            session.Step(GameSession.FrameTime);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void From_five_seconds_in_through_the_round_won_and_later_nights_a_fresh_autoplay_game_allocates_nothing()
    {
        // A first game in this process pays the runtime's own first uses (compiled code, type and cast
        // caches); the second, as fresh as the first, shows what the game itself makes as it plays.
        AllocatedInSpan("warm-up");

        Assert.Equal(0, AllocatedInSpan("measured"));
    }
}
