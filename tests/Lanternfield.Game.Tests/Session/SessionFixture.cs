/*
 * Plays a whole session without a window from a store, a driver and a seed, and returns what the
 * store then holds. Run puts the store through SaveCheck before the session is built on it, and
 * lets exceptions out so that a broken frame fails the test.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Session;

namespace Lanternfield.Game.Tests.Session;

internal static class SessionFixture
{
    public const ulong Seed = 20261223;

    /// <summary>A returning player's store: coins and deliveries from earlier plays.</summary>
    public static InMemoryPreferenceStore ReturningPlayer()
    {
        var store = new InMemoryPreferenceStore();
        store.SetInt("coin", 40);
        store.SetInt("TrackName", 2);
        store.SetInt("SoundState", 1);
        return store;
    }

    /// <summary>Runs a whole headless session and returns its store's contents.</summary>
    public static (IReadOnlyList<PreferenceEntry> Store, SessionResult Result) Run(
        IPreferenceStore store, IInputDriver driver, int frames, ulong seed = Seed, ReplayRecorder? recorder = null)
    {
        var log = new MemoryLogSink();
        SaveCheck.Apply(store, Levels.GameScenes.Build().Count, log);
        using var session = new GameSession(store, seed, log) { Recorder = recorder };
        session.World.RethrowExceptions = true;
        var result = session.Run(frames, driver);
        // The snapshot is taken before the session is disposed, so anything written on disposal is
        // not in it.
        return (store.Snapshot(), result);
    }
}
