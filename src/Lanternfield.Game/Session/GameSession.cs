using System.Diagnostics;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Randomness;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Levels;

namespace Lanternfield.Game.Session;

/// <summary>How a session starts: everything a host decides before the world exists.</summary>
public sealed record SessionOptions
{
    public ulong Seed { get; init; } = 1;
    /// <summary>Developer keys and the debug overlay.</summary>
    public bool Debug { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>Scene opened at start; the start-up scene unless a benchmark jumps straight into a level.</summary>
    public int StartScene { get; init; } = GameScenes.Startup;
    /// <summary>Folder of the analytics and social JSON-lines logs; in memory only when null.</summary>
    public string? SdkFolder { get; init; }
    /// <summary>
    /// The host's player, in place before the first scene opens: the level is built before the first frame,
    /// and the loops that start with it must reach the player. Silent when null.
    /// </summary>
    public Engine.Audio.IAudioBackend? Audio { get; init; }
}

/// <summary>
/// The game: builds the world over the game's scenes, loads the first one and steps it. Every host runs
/// the same session: the window, the headless runner, replays and the benchmarks only hand it a store,
/// each frame's time and input, and (the window) a draw callback. Everything, the store included, runs on
/// the calling thread; the window builds the session on a thread of its own and hands it over before the
/// first frame.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly IPreferenceStore _prefs;
    private int _driven;

    /// <summary>Makes the world and loads the start scene; the store should have been checked already.</summary>
    public GameSession(IPreferenceStore prefs, SessionOptions options, ILogSink log)
    {
        _prefs = prefs;
        Options = options;
        Engine.UI.NumberText.PrefillInBackground();
        World = new World(GameScenes.Build(), prefs, new SeededRandom(options.Seed), log)
        {
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
        };
        LaunchFlags.Debug = options.Debug;
        World.Clock.TargetFrameRate = GameSettings.FrameRateTarget;
        World.Clock.VSyncCount = 0;
        // Before the first scene: its objects make the first SDK calls and start the first sounds.
        if (options.SdkFolder is { } sdkFolder) World.Sdk.UseLocalFiles(sdkFolder, log);
        World.Audio.Backend = options.Audio ?? Engine.Audio.NullAudioBackend.Instance;
        // The start-up scene opens the level before the first frame, so that frame already shows the farm.
        World.Open(options.StartScene);
    }

    /// <summary>The headless runner's and the tests' shorthand.</summary>
    public GameSession(IPreferenceStore prefs, ulong seed, ILogSink log, bool debug = false, int width = 1280, int height = 720)
        : this(prefs, new SessionOptions { Seed = seed, Debug = debug, Width = width, Height = height }, log) { }

    public World World { get; }
    public SessionOptions Options { get; }
    public ulong Seed => Options.Seed;
    public IPreferenceStore Prefs => _prefs;

    /// <summary>Writes each frame's input when set (the autopilot, a start tap); a host's own input otherwise.</summary>
    public IInputDriver? Driver { get; set; }

    /// <summary>Takes every frame's input right before its step, when set.</summary>
    public ReplayRecorder? Recorder { get; set; }

    /// <summary>Called after each step, once the store has committed the frame; the argument is the frame index.</summary>
    public Action<int>? AfterFrame { get; set; }

    /// <summary>Frames stepped so far.</summary>
    public int Frame { get; private set; }

    /// <summary>
    /// One live frame: the driver's input (on top of whatever the host fed), the recorder, the step.
    /// <paramref name="pausedBefore"/> tells the recording that the game was paused since the last step.
    /// </summary>
    public void Step(float dt, bool pausedBefore = false)
    {
        Driver?.Drive(World, _driven++);
        Recorder?.Capture(World, dt, pausedBefore);
        Advance(dt);
    }

    /// <summary>One recorded frame: its input and frame time, nothing else.</summary>
    public void Step(InputFrame recorded)
    {
        recorded.Apply(World);
        Advance(recorded.Dt);
    }

    private void Advance(float dt)
    {
        World.Step(dt);
        AfterFrame?.Invoke(Frame++);
    }

    /// <summary>Steps <paramref name="frames"/> frames of <see cref="FrameTime"/> with input from <paramref name="driver"/>.</summary>
    public SessionResult Run(int frames, IInputDriver? driver)
    {
        Driver = driver;
        return Measure(frames, _ => Step(FrameTime));
    }

    /// <summary>Steps every frame of <paramref name="replay"/> with its input and frame times.</summary>
    public SessionResult Replay(ReplayData replay) => Measure(replay.Frames.Count, i => Step(replay.Frames[i]));

    private SessionResult Measure(int frames, Action<int> step)
    {
        int half = frames / 2;
        long allocatedAtHalf = 0;
        double gameSeconds = 0;
        long allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int frame = 0; frame < frames; frame++)
        {
            if (frame == half) allocatedAtHalf = GC.GetAllocatedBytesForCurrentThread();
            step(frame);
            gameSeconds += World.Clock.DeltaTime;
        }
        long allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
        long allocated = allocatedAtEnd - allocatedAtHalf;
        double realSeconds = clock.Elapsed.TotalSeconds;
        int steady = frames - half;
        return new SessionResult(
            frames,
            gameSeconds,
            realSeconds,
            _prefs.GetInt(PrefKeys.TRACKNAME),
            _prefs.GetInt(LoadManager.CoinKey),
            steady > 0 ? (double)allocated / steady : 0,
            StoreFingerprint.Of(_prefs),
            RoundGoal.Last,
            frames > 0 ? (double)(allocatedAtEnd - allocatedAtStart) / frames : 0);
    }

    /// <summary>
    /// Makes <paramref name="level"/> (from 1) the saved level, which the level scene plays. Hosts call it
    /// before a recording takes the store's start, so a replay plays the same level.
    /// </summary>
    public static void PickLevel(IPreferenceStore prefs, int level)
    {
        if (level < 1 || level > LevelCatalog.Count)
            throw new ArgumentOutOfRangeException(nameof(level), level, $"The game has levels 1 to {LevelCatalog.Count}.");
        prefs.SetInt(PrefKeys.LEVEL, level);
        prefs.Flush();
    }

    /// <summary>Frames needed for <paramref name="seconds"/> of game time at <see cref="FrameTime"/>.</summary>
    public static int FramesFor(double seconds) => (int)Math.Ceiling(seconds / FrameTime - 1e-6);

    public void Dispose() => World.Dispose();
}
