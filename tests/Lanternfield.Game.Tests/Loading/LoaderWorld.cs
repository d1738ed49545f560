using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Scenes;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Levels;

namespace Lanternfield.Game.Tests.Loading;

/// <summary>
/// The game's start-up and selector scenes followed by small level scenes that each leave a marker
/// object; the loader's switches are set before its first frame. Frames of 1/60 s.
/// </summary>
internal sealed class LoaderWorld : HeadlessWorld
{
    /// <summary>Build indices in the order the scenes were built.</summary>
    public List<int> Built { get; }

    public LoaderWorld(int sceneCount = 5, Action<LevelLoader>? configure = null, InMemoryPreferenceStore? prefs = null)
        : this(new List<int>(), sceneCount, configure, prefs) { }

    private LoaderWorld(List<int> built, int sceneCount, Action<LevelLoader>? configure, InMemoryPreferenceStore? prefs)
        : base(Scenes(built, sceneCount), prefs)
    {
        Built = built;
        World.Scenes.LoadImmediately(0);
        configure?.Invoke(LevelLoader.Instance!);
    }

    private static ISceneDefinition[] Scenes(List<int> built, int sceneCount)
    {
        var scenes = new ISceneDefinition[sceneCount];
        // Behind the panel, as these tests need; each test may switch it off before the first frame.
        scenes[0] = new Recorded(new StartupScene { AsyncLoading = true }, 0, built);
        if (sceneCount > 1) scenes[1] = new Recorded(new SelectorScene(), 1, built);
        for (int i = 2; i < sceneCount; i++)
        {
            string name = "Level" + i;
            scenes[i] = new Recorded(new DelegateScene(name, _ => new SceneObject(name)), i, built);
        }
        return scenes;
    }

    public LevelLoader Loader => LevelLoader.Instance!;

    public SceneObject Bootstrap => Loader.SceneObject;

    public SceneObject Panel => Loader.LoadingPanel!;

    public int Active => World.Scenes.ActiveIndex;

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
