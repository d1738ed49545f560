using System.Globalization;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Session;

namespace Lanternfield.Desktop.Headless;

/// <summary>
/// --headless: the game without a window and without any graphics call, on the calling thread. Prints one
/// summary line; with --status-every, a status line after every N committed frames.
/// </summary>
internal static class HeadlessHost
{
    public const int BadReplayExitCode = 2;
    public const int FailureExitCode = 1;

    public static int Run(HostOptions options)
    {
        var log = new ConsoleLogSink();
        ReplayData? replay;
        try
        {
            replay = SessionStore.ReadReplay(options);
        }
        catch (ReplayFormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return BadReplayExitCode;
        }

        var opening = SessionStore.Open(options, replay, log);
        if (opening.Store is null)
        {
            Console.Error.WriteLine(opening.Problem);
            return opening.ExitCode;
        }
        using var prefs = opening.Store;
        ulong seed = replay?.Seed ?? options.Seed ?? (ulong)DateTime.UtcNow.Ticks;
        bool debug = replay?.Debug ?? options.Debug;
        // Before the recording takes the start: a replay of this run then plays the same level.
        if (options.Level is int level) GameSession.PickLevel(prefs, level);
        var recorder = options.RecordPath is not null ? new ReplayRecorder(prefs, seed, debug) : null;

        SessionResult result;
        // The game's own diagnostic lines would bury the summary; --debug shows them.
        var gameLog = new ConsoleLogSink { MinimumLevel = debug ? LogLevel.Info : LogLevel.Warning };
        using (var session = new GameSession(prefs, seed, gameLog, debug, options.Width, options.Height) { Recorder = recorder })
        {
            if (options.StatusEvery is int every) session.AfterFrame = frame => PrintStatus(prefs, frame + 1, every);
            result = replay is not null
                ? session.Replay(replay)
                : session.Run(GameSession.FramesFor(options.Seconds), options.Autoplay ? new AutopilotDriver(seed) : new TapToStartDriver());
        }

        // The last write decides what the summary may claim.
        int exit = 0;
        bool saved = false;
        if (prefs is SqlitePreferenceStore disk)
        {
            saved = disk.FlushNow();
            if (!saved)
            {
                Console.Error.WriteLine("error: " + disk.UnsavedAtQuit);
                disk.QuitFailureShown();
                exit = FailureExitCode;
            }
        }
        Console.Out.WriteLine(Summary(result, seed) + (replay is not null ? ", saved no (replay)" : saved ? ", saved yes" : ", saved no"));
        if (recorder is not null && !Recording.TrySave(recorder, options.RecordPath!, prefs, log)) exit = FailureExitCode;
        if (replay is not null && !SessionStore.CheckReplayEnd(replay, prefs, log)) exit = FailureExitCode;
        return exit;
    }

    public static string Summary(SessionResult r, ulong seed) => string.Create(CultureInfo.InvariantCulture,
        $"headless: game {r.GameSeconds:0.00} s, real {r.RealSeconds:0.00} s ({r.RealTimeRatio:0}x real time), frames {r.Frames}, {Goal(r)}, deliveries {r.Deliveries}, coins {r.Coins}, "
        + $"allocated {r.BytesPerFrameWholeRun:0} B/frame over the run, {r.BytesPerFrame:0.##} B/frame (steady state), seed {seed}, store {StoreFingerprint.Format(r.StoreFingerprint)}");

    private static string Goal(SessionResult r) => r.Goal is { } g
        ? string.Create(CultureInfo.InvariantCulture, $"level {g.Level} \"{g.LevelName}\", goal {g.Delivered}/{g.Needed} {(g.Reached ? "reached" : "not reached")}")
        : "level not started";

    /// <summary>
    /// Printed after the world's step, whose end flushed the store. "saved yes" only when every write up to
    /// this frame is on disk; a write that failed, or a replay's scratch store, says "saved no".
    /// </summary>
    private static void PrintStatus(IPreferenceStore prefs, int frames, int every)
    {
        if (frames % every != 0) return;
        bool saved = prefs is SqlitePreferenceStore { IsSaved: true };
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"status frame {frames} coin {prefs.GetInt("coin")} deliveries {prefs.GetInt("TrackName")} store {StoreFingerprint.Format(StoreFingerprint.Of(prefs))} saved {(saved ? "yes" : "no")}"));
        Console.Out.Flush();
    }
}
