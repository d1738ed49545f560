using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Randomness;
using Lanternfield.Engine.Scenes;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Levels;

namespace Lanternfield.Game.Tests.Loading;

/// <summary>
/// The game's start-up and selector scenes followed by small level scenes that each leave a marker
/// object; the loader's switches are set before its first frame. Frames of 1/60 s.
/// </summary>
internal sealed class LoaderWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    public World World { get; }
    public MemoryLogSink Log { get; } = new();
    public InMemoryPreferenceStore Prefs { get; }

    /// <summary>Build indices in the order the scenes were built.</summary>
    public List<int> Built { get; } = new();

    public LoaderWorld(int sceneCount = 5, Action<LevelLoader>? configure = null, InMemoryPreferenceStore? prefs = null)
    {
        Updater.OnUpdate = null;
        Prefs = prefs ?? new InMemoryPreferenceStore();
        var scenes = new ISceneDefinition[sceneCount];
        scenes[0] = new Recorded(new StartupScene(), 0, Built);
        if (sceneCount > 1) scenes[1] = new Recorded(new SelectorScene(), 1, Built);
        for (int i = 2; i < sceneCount; i++)
        {
            string name = "Level" + i;
            scenes[i] = new Recorded(new DelegateScene(name, _ => new SceneObject(name)), i, Built);
        }
        World = new World(BuildSettings.Of(scenes), Prefs, new SeededRandom(1), Log) { RethrowExceptions = true };
        World.Scenes.LoadImmediately(0);
        configure?.Invoke(LevelLoader.Instance!);
    }

    public LevelLoader Loader => LevelLoader.Instance!;

    public SceneObject Bootstrap => Loader.SceneObject;

    public SceneObject Panel => Loader.LoadingPanel!;

    public int Active => World.Scenes.ActiveIndex;

    public void Step(int frames = 1) => World.StepFrames(frames, Dt);

    /// <summary>Steps until no load is running and the panel is down; returns the frames stepped.</summary>
    public int StepUntilSettled(int maxFrames = 200)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            Step();
            if (!World.Scenes.LoadPending && !Loader.IsLoading && !Panel.ActiveSelf) return i;
        }
        throw new Xunit.Sdk.XunitException($"still loading after {maxFrames} frames");
    }

    public int CountAlive(string name)
    {
        int n = 0;
        var roots = World.Objects.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].IsAlive && roots[i].Name == name) n++;
        return n;
    }

    public void Dispose()
    {
        Updater.OnUpdate = null;
        World.Dispose();
    }

    private sealed class Recorded(ISceneDefinition inner, int index, List<int> built) : ISceneDefinition
    {
        public string Name => inner.Name;

        public void Build(World world)
        {
            built.Add(index);
            inner.Build(world);
        }
    }
}
