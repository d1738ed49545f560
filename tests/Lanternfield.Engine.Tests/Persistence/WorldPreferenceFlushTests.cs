/*
 * Runs a small world with a real store to check that the world flushes preferences once per frame.
 * A behaviour raises "coin" in each Update, the store's commit count shows how often the file was
 * written, and a second store on the same path reads what arrived.
 */
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Randomness;
using Lanternfield.Engine.Scenes;

namespace Lanternfield.Engine.Tests.Persistence;

public sealed class WorldPreferenceFlushTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private sealed class CoinCounter : Behaviour
    {
        protected internal override void Update() => Prefs.SetInt("coin", Prefs.GetInt("coin") + 1);
    }

    [Fact]
    public void EachFrameCommitsOnceAndIdleFramesCommitNothing()
    {
        string path = _dir.File("prefs.db");
        var log = new MemoryLogSink();
        using var store = SqlitePreferenceStore.Open(path, log);
        // Filled in by the scene's build callback, so it stays null until LoadImmediately has run.
        CoinCounter? counter = null;
        using var world = new World(BuildSettings.Of(new DelegateScene("s", _ => counter = new SceneObject("c").AddComponent<CoinCounter>())),
            store, new SeededRandom(1), log);
        world.RethrowExceptions = true;
        world.Scenes.LoadImmediately(0);

        world.StepFrames(5, 1f / 60f);
        Assert.Equal(5, store.CommitCount);
        using (var other = SqlitePreferenceStore.Open(path, log)) Assert.Equal(5, other.GetInt("coin"));

        // A disabled behaviour gets no Update, so nothing is pending and the count must stay at 5.
        counter!.Enabled = false;
        world.StepFrames(5, 1f / 60f);
        Assert.Equal(5, store.CommitCount);
        Assert.Empty(log.Lines);
    }
}
