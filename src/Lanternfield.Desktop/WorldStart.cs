using System.Runtime.ExceptionServices;
using Lanternfield.Desktop.Headless;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Session;

namespace Lanternfield.Desktop;

/// <summary>
/// The part of a window start that needs no window: the save check, the chosen level, the recording's start
/// and the world with its first level. Opening the window is the longest wait of a start, so this runs on a
/// thread of its own meanwhile; <see cref="Join"/> hands the session to the frame loop's thread before the
/// first frame. Until then the store and the world belong to that thread alone.
/// </summary>
internal sealed class WorldStart
{
    private readonly Thread? _thread;
    private GameSession? _session;
    private ReplayRecorder? _recorder;
    private ExceptionDispatchInfo? _failure;

    private WorldStart(Thread? thread) => _thread = thread;

    /// <summary>Starts the work on a thread of its own.</summary>
    public static WorldStart Begin(HostOptions options, string dataDir, IPreferenceStore store, ReplayData? replay, ILogSink log, ILogSink gameLog)
    {
        WorldStart? start = null;
        var thread = new Thread(() => start!.Build(options, dataDir, store, replay, log, gameLog, checkSave: true))
        {
            Name = "world start",
            IsBackground = true,
        };
        start = new WorldStart(thread);
        thread.Start();
        return start;
    }

    /// <summary>The same work on this thread, over a store that has been checked already (the benchmarks).</summary>
    public static WorldStart Now(HostOptions options, string dataDir, IPreferenceStore store, ILogSink log, ILogSink gameLog)
    {
        var start = new WorldStart(null);
        start.Build(options, dataDir, store, null, log, gameLog, checkSave: false);
        return start;
    }

    /// <summary>Waits for the work; rethrows what it threw. The world is current on this thread afterwards.</summary>
    public (GameSession Session, ReplayRecorder? Recorder) Join()
    {
        _thread?.Join();
        _failure?.Throw();
        _session!.World.MakeCurrent();
        return (_session, _recorder);
    }

    /// <summary>Waits for the work and closes what it made, for a start that ends before its first frame.</summary>
    public void Abandon()
    {
        _thread?.Join();
        _session?.Dispose();
    }

    private void Build(HostOptions options, string? sdkFolder, IPreferenceStore store, ReplayData? replay, ILogSink log, ILogSink gameLog, bool checkSave)
    {
        try
        {
            if (checkSave) SessionStore.Check(store, log);
            bool debug = replay?.Debug ?? options.Debug;
            ulong seed = replay?.Seed ?? options.Seed ?? (ulong)DateTime.UtcNow.Ticks;
            // Before the recording takes the start: a replay of this run then plays the same level.
            if (options.Level is int level && replay is null) GameSession.PickLevel(store, level);
            if (options.RecordPath is not null) _recorder = new ReplayRecorder(store, seed, debug);
            _session = new GameSession(store,
                new SessionOptions
                {
                    Seed = seed, Debug = debug, Width = options.Width, Height = options.Height,
                    // Analytics and social events go to JSON-lines files beside the save; a replay writes none.
                    SdkFolder = replay is null ? sdkFolder : null,
                }, gameLog)
            {
                Driver = options.Autoplay && replay is null ? new AutopilotDriver(seed) : null,
                Recorder = _recorder,
            };
        }
        catch (Exception e)
        {
            _failure = ExceptionDispatchInfo.Capture(e);
        }
    }
}
