using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Randomness;
using Lanternfield.Engine.Scenes;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Tests;

/// <summary>
/// A headless world over the given scenes that rethrows behaviour exceptions; the fixture built on it
/// loads scene 0 when its own set-up is ready. Frames of 1/60 s.
/// </summary>
internal abstract class HeadlessWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    public World World { get; }
    public MemoryLogSink Log { get; } = new();
    public InMemoryPreferenceStore Prefs { get; }

    protected HeadlessWorld(ISceneDefinition[] scenes, InMemoryPreferenceStore? prefs)
    {
        Prefs = prefs ?? new InMemoryPreferenceStore();
        World = new World(BuildSettings.Of(scenes), Prefs, new SeededRandom(1), Log) { RethrowExceptions = true };
    }

    public void Step(int frames = 1, float dt = Dt) => World.StepFrames(frames, dt);

    public void Dispose()
    {
        World.Dispose();
    }
}
