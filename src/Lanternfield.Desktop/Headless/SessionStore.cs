using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Session;

namespace Lanternfield.Desktop.Headless;

/// <summary>
/// Opens the progress store for a session, windowed or not: the data folder's file, emptied on request,
/// put back to a replay's starting state when replaying, then checked and mended, before the world exists.
/// The window checks it on the thread that builds the world; after that only the frame loop writes the store.
/// </summary>
internal static class SessionStore
{
    /// <summary>Another game holds the save folder's lock.</summary>
    public const int InUseExitCode = 3;

    /// <summary>The store, or why there is none and the exit code that says so.</summary>
    public sealed record Opening(IPreferenceStore? Store, string? Problem, int ExitCode);

    /// <summary>
    /// A replay plays on a scratch copy of its recorded start, in memory: watching one never writes to the
    /// player's progress, with or without --save-dir. Otherwise the folder's store is opened and locked
    /// for this game alone. Without <paramref name="check"/> the caller runs <see cref="Check"/> before
    /// the world is made.
    /// </summary>
    public static Opening Open(HostOptions options, ReplayData? replay, ILogSink log, bool check = true)
    {
        IPreferenceStore store;
        if (replay is not null)
        {
            store = new InMemoryPreferenceStore();
        }
        else
        {
            string dataDir = DataDirectory.Locate(options.SaveDirectory);
            if (!DataDirectory.TryCreate(dataDir, out string? problem)) return new Opening(null, problem, Program.UsageExitCode);
            var opened = SqlitePreferenceStore.OpenExclusive(DataDirectory.StoreFile(dataDir), log, out int? holder);
            if (opened is null) return new Opening(null, InUseMessage(dataDir, holder), InUseExitCode);
            store = opened;
            if (options.ResetProgress)
            {
                store.DeleteAll();
                store.Flush();
                // Only claimed once it is true on disk.
                if (opened.IsSaved) log.Write(LogLevel.Info, "Saved progress deleted.");
                else log.Write(LogLevel.Warning, "Saved progress is reset for this session; the file keeps it until saving works again.");
            }
        }
        if (replay is not null) StoreFingerprint.Restore(store, replay.StartStore);
        if (check) Check(store, log);
        return new Opening(store, null, 0);
    }

    /// <summary>Mends what the game's rules would turn into a crash or a stuck game; reads every level file.</summary>
    public static void Check(IPreferenceStore store, ILogSink log) => SaveCheck.Apply(store, GameScenes.Build().Count, log);

    public static string InUseMessage(string dataDir, int? holderPid) =>
        $"Another Lanternfield game is using the save folder {dataDir}"
        + (holderPid is int pid ? $" (process {pid.ToString(System.Globalization.CultureInfo.InvariantCulture)})" : "")
        + "; close it first, or give this one its own --save-dir.";

    /// <summary>Reads the replay named by --replay; null when there is none. Throws <see cref="ReplayFormatException"/>.</summary>
    public static ReplayData? ReadReplay(HostOptions options) =>
        options.ReplayPath is null ? null : ReplayFile.Read(options.ReplayPath);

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
