using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Randomness;
using Lanternfield.Engine.Scenes;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Tests.Frame;

/// <summary>A headless world whose scene 0 is built by the test; further scenes are empty.</summary>
internal sealed class FrameTestWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    public World World { get; }
    public MemoryLogSink Log { get; } = new();
    public InMemoryPreferenceStore Prefs { get; }

    public FrameTestWorld(Action<World>? build = null, int sceneCount = 1, InMemoryPreferenceStore? prefs = null)
    {
        Updater.OnUpdate = null;
        Prefs = prefs ?? new InMemoryPreferenceStore();
        var scenes = new ISceneDefinition[sceneCount];
        scenes[0] = new DelegateScene("test", w => build?.Invoke(w));
        for (int i = 1; i < sceneCount; i++) scenes[i] = new DelegateScene("empty" + i, _ => { });
        World = new World(BuildSettings.Of(scenes), Prefs, new SeededRandom(1), Log);
        World.RethrowExceptions = true;
        World.Scenes.LoadImmediately(0);
    }

    public void Step(int frames = 1, float dt = Dt) => World.StepFrames(frames, dt);

    public void Dispose()
    {
        Updater.OnUpdate = null;
        World.Dispose();
    }
}
