using System.Runtime.ExceptionServices;
using Lanternfield.Desktop.Audio;
using Lanternfield.Desktop.Headless;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Fx;
using Lanternfield.Game.Session;

namespace Lanternfield.Desktop;

/// <summary>
/// The part of a window start that needs no window: opening and checking the store, the chosen level, the
/// recording's start, the sound device and the world with its first level. Opening the window is the longest wait of a start,
/// so this runs on a thread of its own meanwhile; <see cref="Join"/> hands everything to the frame loop's
/// thread before the first frame. Until then the store and the world belong to that thread alone.
/// </summary>
internal sealed class WorldStart
{
    private readonly Thread? _thread;
    private SessionStore.Opening? _opening;
    private GameSession? _session;
    private ReplayRecorder? _recorder;
    private RaylibAudioBackend? _audio;
    private readonly MemoryLogSink _audioLog = new();
    private ExceptionDispatchInfo? _failure;
    private volatile bool _ready;

    private WorldStart(Thread? thread) => _thread = thread;

    /// <summary>
    /// Opens the store (the log file beside it once the folder is this game's) and builds the world, on a
    /// thread of its own.
    /// </summary>
    public static WorldStart Begin(HostOptions options, string dataDir, ReplayData? replay, ILogSink log, LogTail tail, ILogSink gameLog)
    {
        WorldStart? start = null;
        var thread = new Thread(() => start!.Open(options, dataDir, replay, log, tail, gameLog))
        {
            Name = "world start",
            IsBackground = true,
        };
        start = new WorldStart(thread);
        thread.Start();
        return start;
    }

    /// <summary>The world over a store that is open and checked already, on this thread (the benchmarks).</summary>
    public static WorldStart Now(HostOptions options, string dataDir, IPreferenceStore store, ILogSink gameLog)
    {
        var start = new WorldStart(null) { _opening = new SessionStore.Opening(store, null, 0) };
        start.Build(options, dataDir, store, null, gameLog);
        return start;
    }

    /// <summary>
    /// Waits for the work and rethrows what it threw. Without a store (another game holds the folder) there
    /// is no session and <see cref="Opening"/> says why; otherwise the world is current on this thread.
    /// </summary>
    public (GameSession Session, ReplayRecorder? Recorder, RaylibAudioBackend? Audio)? Join()
    {
        _thread?.Join();
        _failure?.Throw();
        if (_session is null) return null;
        _session.World.MakeCurrent();
        return (_session, _recorder, _audio);
    }

    /// <summary>True once the work has ended, well or not: <see cref="Join"/> would not wait.</summary>
    public bool Ready => _ready || _thread is null;

    /// <summary>
    /// What the sound device's opening said, for the host to log once the window is open: the log reads as it
    /// did when the host opened the device itself. Read after <see cref="Join"/>.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Text)> AudioLines => _audioLog.Lines;

    /// <summary>The store's opening; read after <see cref="Join"/>.</summary>
    public SessionStore.Opening Opening => _opening ?? new SessionStore.Opening(null, null, 0);

    /// <summary>
    /// For a start that ends before its first frame: waits for the work and closes the store without what
    /// the world wrote (writes made before the world existed, such as the save check's, are on disk already).
    /// </summary>
    public void Abandon()
    {
        _thread?.Join();
        if (_opening?.Store is SqlitePreferenceStore disk) disk.CloseWithoutCommit();
        else _opening?.Store?.Dispose();
        _audio?.Dispose();
        _audio = null;
    }

    private void Open(HostOptions options, string dataDir, ReplayData? replay, ILogSink log, LogTail tail, ILogSink gameLog)
    {
        try
        {
            _opening = SessionStore.Open(options, replay, log, check: false);
            StartupPhases.Mark("store open");
            if (_opening.Store is not { } store) return;
            // Only a game that holds the save folder writes its log there: a refused one leaves the other
            // game's log alone, and a replay leaves the folder as it found it.
            if (replay is null && tail.OpenFile(Path.Combine(dataDir, DesktopHost.LogFileName), DateTime.UtcNow) is string logProblem)
                log.Write(LogLevel.Warning, $"The log file could not be written in {dataDir} ({logProblem}).");
            SessionStore.Check(store, log);
            Build(options, dataDir, store, replay, gameLog);
            StartupPhases.Mark("world built");
        }
        catch (Exception e)
        {
            _failure = ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            _ready = true;
        }
    }

    private void Build(HostOptions options, string dataDir, IPreferenceStore store, ReplayData? replay, ILogSink gameLog)
    {
        // Before the world: the farm's ambience starts as the level is built. After the store's checks, as the
        // device's probing keeps the standard error quiet meanwhile and their warnings go there.
        _audio = RaylibAudioBackend.TryOpen(FarmSounds.Clips, _audioLog, verbose: replay?.Debug ?? options.Debug);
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
                SdkFolder = replay is null ? dataDir : null,
                Audio = _audio,
            }, gameLog)
        {
            Driver = options.Autoplay && replay is null ? new AutopilotDriver(seed) : null,
            Recorder = _recorder,
        };
    }
}
