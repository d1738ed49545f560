using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Session;

namespace Lanternfield.Desktop.Headless;

/// <summary>
/// Opens the progress store for a session, windowed or not: the data folder's file, emptied on request,
/// put back to a replay's starting state when replaying, then checked and mended. Runs on the thread that
/// will run the frame loop, before the world exists; after this only the frame loop writes the store.
/// </summary>
internal static class SessionStore
{
    /// <summary>
    /// A replay without --save-dir plays on a store in memory, so watching one never touches the player's own
    /// progress; with --save-dir the folder's store is set to the replay's starting state.
    /// </summary>
    public static IPreferenceStore Open(HostOptions options, ReplayData? replay, ILogSink log)
    {
        IPreferenceStore store;
        if (replay is not null && options.SaveDirectory is null)
        {
            store = new InMemoryPreferenceStore();
        }
        else
        {
            string dataDir = DataDirectory.Resolve(options.SaveDirectory);
            store = SqlitePreferenceStore.Open(Path.Combine(dataDir, DataDirectory.PreferencesFile), log);
            if (options.ResetProgress && replay is null)
            {
                store.DeleteAll();
                store.Flush();
                log.Write(LogLevel.Info, "Saved progress deleted.");
            }
        }
        if (replay is not null) StoreFingerprint.Restore(store, replay.StartStore);
        SaveCheck.Apply(store, GameScenes.Build().Count, log);
        return store;
    }

    /// <summary>Reads the replay named by --replay; null when there is none. Throws <see cref="ReplayFormatException"/>.</summary>
    public static ReplayData? ReadReplay(HostOptions options, ILogSink log)
    {
        if (options.ReplayPath is null) return null;
        var replay = ReplayFile.Read(options.ReplayPath);
        if (options.Seed is ulong seed && seed != replay.Seed)
            log.Write(LogLevel.Warning, $"--seed {seed} is ignored: the replay runs with its recorded seed {replay.Seed}.");
        return replay;
    }

    /// <summary>Compares the end of a replay with the recording; false, with an error line, when they differ.</summary>
    public static bool CheckReplayEnd(ReplayData replay, IPreferenceStore store, ILogSink log)
    {
        ulong now = StoreFingerprint.Of(store);
        if (now == replay.EndFingerprint)
        {
            log.Write(LogLevel.Info, $"Replay: the saved state matches the recording (store {StoreFingerprint.Format(now)}).");
            return true;
        }
        log.Write(LogLevel.Error, $"Replay: the saved state differs from the recording (store {StoreFingerprint.Format(now)}, recorded {StoreFingerprint.Format(replay.EndFingerprint)}).");
        return false;
    }
}
