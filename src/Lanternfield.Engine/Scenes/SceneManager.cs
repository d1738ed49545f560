namespace Lanternfield.Engine.Scenes;

/// <summary>A scene authored in code: its build step creates the scene's objects and components.</summary>
public interface ISceneDefinition
{
    string Name { get; }

    void Build(World world);
}

/// <summary>The scenes of the game in build order.</summary>
public sealed class BuildSettings(IReadOnlyList<ISceneDefinition> scenes)
{
    public IReadOnlyList<ISceneDefinition> Scenes { get; } = scenes;

    public int Count => Scenes.Count;

    public static BuildSettings Of(params ISceneDefinition[] scenes) => new(scenes);
}

/// <summary>A scene definition from a name and a build delegate.</summary>
public sealed class DelegateScene(string name, Action<World> build) : ISceneDefinition
{
    public string Name { get; } = name;

    public void Build(World world) => build(world);
}

/// <summary>Progress of an asynchronous load; yield it from a routine to wait for the switch.</summary>
public sealed class AsyncLoad : IAsyncWait
{
    internal int FramesLeft;

    internal AsyncLoad(int buildIndex, int frames)
    {
        BuildIndex = buildIndex;
        FramesLeft = frames;
    }

    public int BuildIndex { get; }

    /// <summary>Rises to 0.9 while loading; 1 once the scene is active.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public WaitKind Kind => WaitKind.Async;
}

/// <summary>
/// Loads scenes by build index. A load happens at the end of the frame it was asked in: every object
/// not kept across loads is destroyed, the new scene is built, its creation steps run, then
/// <see cref="SceneLoaded"/> fires.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private int _pendingIndex = -1;
    private AsyncLoad? _async;

    internal SceneManager(World world, BuildSettings build)
    {
        _world = world;
        Build = build;
    }

    public BuildSettings Build { get; }

    public int Count => Build.Count;

    public int ActiveIndex { get; private set; } = -1;

    public string ActiveName => ActiveIndex >= 0 ? Build.Scenes[ActiveIndex].Name : "";

    /// <summary>Frames an asynchronous load takes before the switch.</summary>
    public int AsyncLoadFrames { get; set; } = 3;

    public event Action<int>? SceneLoaded;

    public bool LoadPending => _pendingIndex >= 0 || _async is not null;

    public void Load(int buildIndex)
    {
        CheckIndex(buildIndex);
        _pendingIndex = buildIndex;
    }

    public AsyncLoad LoadAsync(int buildIndex)
    {
        CheckIndex(buildIndex);
        _async = new AsyncLoad(buildIndex, Math.Max(1, AsyncLoadFrames));
        return _async;
    }

    private void CheckIndex(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Build.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene {buildIndex} in a build of {Build.Count}.");
    }

    /// <summary>Loads at once; for hosts and tests before the first frame.</summary>
    public void LoadImmediately(int buildIndex)
    {
        CheckIndex(buildIndex);
        Switch(buildIndex);
    }

    /// <summary>Does a pending load now, not at the end of the frame; asynchronous loads keep their frames. True when one was done.</summary>
    internal bool FinishPendingLoad()
    {
        if (_pendingIndex < 0) return false;
        int i = _pendingIndex;
        _pendingIndex = -1;
        Switch(i);
        return true;
    }

    internal void EndOfFrame()
    {
        if (_async is not null)
        {
            var a = _async;
            if (--a.FramesLeft > 0)
            {
                a.Progress = Math.Min(0.9f, a.Progress + 0.9f / Math.Max(1, AsyncLoadFrames - 1));
            }
            else
            {
                _async = null;
                a.Progress = 0.9f;
                Switch(a.BuildIndex);
                a.Progress = 1f;
                a.IsDone = true;
            }
        }
        _ = FinishPendingLoad();
    }

    private void Switch(int buildIndex)
    {
        var roots = _world.Objects.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var r = roots[i];
            if (r.IsAlive && !r.KeepAcrossLoads) r.Destroy();
        }
        _world.Lifecycle.ProcessDestroyed();
        _world.Pool.ForgetDead();
        // The replaced scene's callbacks and counters go with it; kept objects hold no scene state.
        _world.SceneSlots.Clear();
        using (_world.Lifecycle.Defer())
        {
            Build.Scenes[buildIndex].Build(_world);
        }
        Lifecycle.WarmCasts();
        ActiveIndex = buildIndex;
        SceneLoaded?.Invoke(buildIndex);
    }
}
