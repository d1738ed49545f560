using Lanternfield.Engine;
using Lanternfield.Engine.Scenes;
using Lanternfield.Engine.UI;

namespace Lanternfield.Game.Frame;

/// <summary>
/// Chooses the scene to open (the saved level, a chosen level or the selector) and opens it at once or
/// asynchronously behind the loading panel. Lives on the start-up scene's kept root for the whole run.
/// </summary>
public sealed class LevelLoader : SingleInstanceService<LevelLoader>
{
    public const int StartupSceneIndex = 0;
    public const int SelectorSceneIndex = 1;
    public const int FirstLevelSceneIndex = 2;

    /// <summary>Asynchronous loading progress in [0, 1].</summary>
    public Action<float>? onAsyncLoading;

    public Action? onAsyncLoadingDone;

    public bool manualLoad;
    public bool loadInOneScene;
    public bool asyncLoading;
    public bool showLoadingPanel;
    public int levelsCount;

    private SceneObject? _loadingPanel;
    private AsyncLoad? _pending;
    private RoutineHandle _routine;
    private Action<int>? _onSceneLoaded;

    public SceneObject? LoadingPanel => _loadingPanel;

    /// <summary>True from the start of an asynchronous load until it reports done.</summary>
    public bool IsLoading => _pending is { IsDone: false };

    protected override void OnInstanceTaken()
    {
        // The routine of an asynchronous load must outlive the scene it replaces.
        SceneObject.KeepAcrossLoads = true;
        _loadingPanel = FindLoadingPanel();
        _loadingPanel?.SetActive(false);
    }

    protected override void Start()
    {
        Load();
        // A reloaded start-up scene brings only a duplicate loader, which removes itself; the kept
        // loader does the start-up scene's work again so the level follows.
        _onSceneLoaded = OnSceneLoaded;
        World.Current.Scenes.SceneLoaded += _onSceneLoaded;
    }

    public void Load()
    {
        if (manualLoad) LoadScene(SelectorSceneIndex, allowPanel: false);
        else LoadNextLevel();
    }

    public void LoadSpecificLevel(int index, int manualSetLevel)
    {
        if (SaveData.Exists) SaveData.Instance!.SetManualLevel(manualSetLevel);
        else Log.Error("LevelLoader: no SaveData; the chosen level is not saved");
        LoadScene(loadInOneScene ? FirstLevelSceneIndex : index, allowPanel: false);
    }

    public void LoadLevelSelector() => LoadScene(SelectorSceneIndex, allowPanel: false);

    private void LoadNextLevel()
    {
        int index = FirstLevelSceneIndex;
        if (!loadInOneScene)
        {
            int level = SaveData.Exists ? SaveData.Instance!.GetLevel() : 1;
            index = level + 1;
            // A finished last level wraps the saved level to 0, and a hand-edited store may hold any
            // number: both start again at the first level rather than the selector or a missing scene.
            if (index < FirstLevelSceneIndex || index >= World.Current.Scenes.Count) index = FirstLevelSceneIndex;
        }
        LoadScene(index, allowPanel: true);
    }

    private void LoadScene(int index, bool allowPanel)
    {
        var scenes = World.Current.Scenes;
        if (index < 0 || index >= scenes.Count)
        {
            Log.Error($"LevelLoader: no scene {index} in a build of {scenes.Count}; loading scene {FirstLevelSceneIndex}");
            index = FirstLevelSceneIndex;
        }
        if (IsLoading)
        {
            // A second tap while the panel is up would leave the first load's routine waiting forever.
            Log.Warning($"LevelLoader: a load is already running; scene {index} is not loaded");
            return;
        }
        if (!allowPanel || !asyncLoading)
        {
            scenes.Load(index);
            return;
        }
        StopRoutine(_routine);
        _routine = StartRoutine(LoadAsynchronously(index));
    }

    private IEnumerator<IWait?> LoadAsynchronously(int index)
    {
        _loadingPanel?.SetActive(true);
        var load = World.Current.Scenes.LoadAsync(index);
        _pending = load;
        while (!load.IsDone)
        {
            onAsyncLoading?.Invoke(Math.Clamp(load.Progress / 0.9f, 0f, 1f));
            yield return null;
        }
        yield return Delays.halfSecondReal;
        _loadingPanel?.SetActive(false);
        onAsyncLoadingDone?.Invoke();
    }

    private void OnSceneLoaded(int index)
    {
        if (!IsAlive)
        {
            World.Current.Scenes.SceneLoaded -= _onSceneLoaded;
            return;
        }
        if (index == StartupSceneIndex) Load();
    }

    private SceneObject? FindLoadingPanel()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var canvas = Transform.GetChild(i).SceneObject.GetComponentInChildren<Canvas>(includeInactive: true);
            if (canvas is not null) return canvas.SceneObject;
        }
        return null;
    }
}
