using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Randomness;
using Lanternfield.Game.Autoplay;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Levels;

namespace Lanternfield.Bench;

/// <summary>
/// The real farm level played by the autopilot, buying upgrades as it goes: one step is the pilot's input
/// for the frame, then one 1/60 s world step. The log keeps warnings and errors only, as a player's game does.
/// </summary>
internal sealed class FarmScene
{
    public const float Dt = 1f / 60f;
    public const float WarmUpSeconds = 240f;

    private readonly Autopilot _pilot;
    private int _frame;

    public FarmScene(ulong seed = 1)
    {
        // Frame-pump listeners left by an earlier world of this process would run in this one.
        Updater.OnUpdate = null;
        LaunchFlags.Debug = false;
        World = new World(GameScenes.Build(), new InMemoryPreferenceStore(), new SeededRandom(seed),
            new QuietLogSink());
        World.Clock.TargetFrameRate = 60;
        World.Clock.VSyncCount = 0;
        World.Scenes.LoadImmediately(GameScenes.Farm);
        _pilot = new Autopilot(seed, new FarmUpgradeChooser());
    }

    public World World { get; }

    public Autopilot Pilot => _pilot;

    public int Frame => _frame;

    public void Step()
    {
        _pilot.Drive(World, _frame++);
        World.Step(Dt);
    }

    /// <summary>Plays a few minutes so the pools, lists and upgrades have settled.</summary>
    public void WarmUp(float seconds = WarmUpSeconds)
    {
        int frames = (int)(seconds / Dt);
        for (int i = 0; i < frames; i++) Step();
    }
}
