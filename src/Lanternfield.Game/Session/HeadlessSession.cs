using System.Diagnostics;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Randomness;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Levels;

namespace Lanternfield.Game.Session;

/// <summary>
/// The game without a window: the same scenes, store and seed as the desktop, stepped at a fixed frame time
/// as fast as the machine allows. Input comes from a driver or a replay. Everything, the store included,
/// runs on the calling thread.
/// </summary>
public sealed class HeadlessSession : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly IPreferenceStore _prefs;

    /// <summary>Makes the world and loads the start-up scene; the store should have been checked already.</summary>
    public HeadlessSession(IPreferenceStore prefs, ulong seed, ILogSink log, bool debug = false, int width = 1280, int height = 720)
    {
        _prefs = prefs;
        Seed = seed;
        LaunchFlags.Debug = debug;
        // Frame-pump listeners left by an earlier world of this process would run in this one.
        Updater.OnUpdate = null;
        World = new World(GameScenes.Build(), prefs, new SeededRandom(seed), log)
        {
            ScreenWidth = width,
            ScreenHeight = height,
        };
        World.Clock.TargetFrameRate = GameSettings.FrameRateTarget;
        World.Clock.VSyncCount = 0;
        World.Scenes.LoadImmediately(GameScenes.Startup);
    }

    public World World { get; }
    public ulong Seed { get; }

    /// <summary>Takes every frame's input right before its step, when set.</summary>
    public ReplayRecorder? Recorder { get; set; }

    /// <summary>Called after each step, once the store has committed the frame; the argument is the frame index.</summary>
    public Action<int>? AfterFrame { get; set; }

    /// <summary>Steps <paramref name="frames"/> frames of <see cref="FrameTime"/> with input from <paramref name="driver"/>.</summary>
    public SessionResult Run(int frames, IInputDriver? driver) => Loop(frames, driver, null);

    /// <summary>Steps every frame of <paramref name="replay"/> with its input and frame times.</summary>
    public SessionResult Replay(ReplayData replay) => Loop(replay.Frames.Count, null, replay.Frames);

    private SessionResult Loop(int frames, IInputDriver? driver, IReadOnlyList<InputFrame>? replay)
    {
        var world = World;
        int half = frames / 2;
        long allocatedAtHalf = 0;
        double gameSeconds = 0;
        var clock = Stopwatch.StartNew();
        for (int frame = 0; frame < frames; frame++)
        {
            if (frame == half) allocatedAtHalf = GC.GetAllocatedBytesForCurrentThread();
            float dt = FrameTime;
            if (replay is not null)
            {
                var input = replay[frame];
                input.Apply(world);
                dt = input.Dt;
            }
            else driver?.Drive(world, frame);
            Recorder?.Capture(world, dt);
            world.Step(dt);
            gameSeconds += world.Clock.DeltaTime;
            AfterFrame?.Invoke(frame);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtHalf;
        double realSeconds = clock.Elapsed.TotalSeconds;
        int steady = frames - half;
        return new SessionResult(
            frames,
            gameSeconds,
            realSeconds,
            _prefs.GetInt(PrefKeys.TRACKNAME),
            _prefs.GetInt(LoadManager.CoinKey),
            steady > 0 ? (double)allocated / steady : 0,
            StoreFingerprint.Of(_prefs));
    }

    /// <summary>Frames needed for <paramref name="seconds"/> of game time at <see cref="FrameTime"/>.</summary>
    public static int FramesFor(double seconds) => (int)Math.Ceiling(seconds / FrameTime - 1e-6);

    public void Dispose() => World.Dispose();
}
