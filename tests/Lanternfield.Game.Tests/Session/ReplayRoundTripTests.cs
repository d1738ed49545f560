/*
 * Records sessions to a file and replays them, expecting the same input in each frame and the same
 * store at the end. Record runs a driver with a ReplayRecorder attached, saves the result and
 * reads it back, so the file format is part of the round trip. Play starts from a store with other
 * contents, restores the recorded start and lets the session take its input from the replay. Chain
 * and InputLog are drivers that let a test see the input right before each step.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Session;

namespace Lanternfield.Game.Tests.Session;

public sealed class ReplayRoundTripTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lanternfield-replay-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Keeps the input state as it stands right before every step.</summary>
    private sealed class InputLog : IInputDriver
    {
        public List<InputFrame> Seen { get; } = new();

        public void Drive(World world, int frame) => Seen.Add(InputFrame.Capture(world, GameSession.FrameTime));
    }

    private (ReplayData Replay, IReadOnlyList<PreferenceEntry> End) Record(IInputDriver driver, int frames)
    {
        var store = SessionFixture.ReturningPlayer();
        // The save check comes before the recorder is made, so the recorded start is the mended
        // store.
        SaveCheck.Apply(store, Levels.GameScenes.Build().Count, new MemoryLogSink());
        // Has to be created before the run, because playing changes the store and the replay needs
        // its starting state.
        var recorder = new ReplayRecorder(store, SessionFixture.Seed, debug: false);
        var (end, _) = SessionFixture.Run(store, driver, frames, recorder: recorder);
        string path = Path.Combine(_dir, "session.lfr");
        // The store now holds the end of the session, which gives the fingerprint kept in the
        // file.
        recorder.Save(path, store);
        return (ReplayFile.Read(path), end);
    }

    private static IReadOnlyList<PreferenceEntry> Play(ReplayData replay)
    {
        // A store with other progress: the replay must put back the recorded start.
        var store = new InMemoryPreferenceStore();
        store.SetInt("coin", 999);
        store.SetString("stray", "x");
        // Has to remove the stray key as well as set the recorded ones, or the final stores would
        // differ.
        StoreFingerprint.Restore(store, replay.StartStore);
        using var session = new GameSession(store, replay.Seed, new MemoryLogSink(), replay.Debug);
        // An exception in game code then fails the test instead of passing unnoticed.
        session.World.RethrowExceptions = true;
        session.Replay(replay);
        return store.Snapshot();
    }

    [Theory]
    [InlineData("scripted", 2400)]
    [InlineData("autopilot", 3600)]
    public void A_replayed_session_ends_in_the_recorded_store(string driver, int frames)
    {
        IInputDriver d = driver == "scripted" ? new ScriptedDriver() : new AutopilotDriver(SessionFixture.Seed);
        var (replay, recordedEnd) = Record(d, frames);

        Assert.Equal(frames, replay.Frames.Count);
        Assert.Equal(SessionFixture.Seed, replay.Seed);
        Assert.Equal(StoreFingerprint.Of(recordedEnd), replay.EndFingerprint);

        var replayedEnd = Play(replay);
        Assert.Equal(recordedEnd, replayedEnd);
    }

    [Fact]
    public void Replaying_puts_into_the_world_exactly_the_input_that_was_recorded()
    {
        var watch = new InputLog();
        // The log comes second, so it sees the input after the driver has set it.
        var driver = new Chain(new ScriptedDriver(), watch);
        var (replay, _) = Record(driver, 1200);

        // Replay frame by frame and read the input back right before each step.
        var store = new InMemoryPreferenceStore();
        StoreFingerprint.Restore(store, replay.StartStore);
        using var session = new GameSession(store, replay.Seed, new MemoryLogSink());
        var world = session.World;
        for (int i = 0; i < replay.Frames.Count; i++)
        {
            replay.Frames[i].Apply(world);
            // Read between Apply and Step, the same moment at which the log captured it; after the
            // step the edges would be gone.
            Assert.Equal(watch.Seen[i], InputFrame.Capture(world, replay.Frames[i].Dt));
            world.Step(replay.Frames[i].Dt);
        }
        // Makes sure the session had a pointer press and a key press, since comparing idle frames
        // would prove little.
        Assert.Contains(watch.Seen, f => (f.PointerBits & InputFrame.PointerPressedBit) != 0);
        Assert.Contains(watch.Seen, f => f.KeysDown != 0);
    }

    [Fact]
    public void A_frame_that_repeats_the_last_one_costs_one_byte()
    {
        var (replay, _) = Record(new TapToStartDriver(), 3600);
        long size = new FileInfo(Path.Combine(_dir, "session.lfr")).Length;

        Assert.Equal(3600, replay.Frames.Count);
        // 3600 frames at one byte each leave 400 bytes for the header, the start store, the
        // checksum and the few frames that do change.
        Assert.InRange(size, 3600, 3600 + 400);
    }

    /// <summary>
    /// Runs two drivers on the same frame in a fixed order, so the second sees what the first did.
    /// </summary>
    private sealed class Chain(IInputDriver first, IInputDriver then) : IInputDriver
    {
        public void Drive(World world, int frame)
        {
            first.Drive(world, frame);
            then.Drive(world, frame);
        }
    }
}
