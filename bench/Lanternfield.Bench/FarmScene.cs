using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Autoplay;
using Lanternfield.Game.Session;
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

    private readonly GameSession _session;
    private readonly AutopilotDriver _driver;

    public FarmScene(ulong seed = 1)
    {
        _session = new GameSession(new InMemoryPreferenceStore(),
            new SessionOptions { Seed = seed, StartScene = GameScenes.Farm }, new QuietLogSink());
        _driver = new AutopilotDriver(seed);
        _session.Driver = _driver;
    }

    public World World => _session.World;

    public Autopilot Pilot => _driver.Pilot;

    public int Frame => _session.Frame;

    public void Step() => _session.Step(Dt);

    /// <summary>Plays a few minutes so the pools, lists and upgrades have settled.</summary>
    public void WarmUp(float seconds = WarmUpSeconds)
    {
        int frames = (int)(seconds / Dt);
        for (int i = 0; i < frames; i++) Step();
    }
}
