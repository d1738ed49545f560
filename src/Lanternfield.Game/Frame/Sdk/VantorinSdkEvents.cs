using Lanternfield.Engine;

namespace Lanternfield.Game.Frame;

/// <summary>Turns the scene-loaded notification for a level scene into <see cref="OnLevelLoaded"/>, a frame later.</summary>
public sealed class VantorinSdkEvents : Behaviour
{
    public const string MissingFlowMessage =
        "Place GameFlowServices Prefab in the scene , here subscription to events is required for analytics";

    /// <summary>Raised with the saved level number once a level scene has loaded.</summary>
    public Action<int>? OnLevelLoaded;

    public Action<string>? OnSkinUnlocked;

    private Action<int>? _onSceneLoaded;

    protected override void Start()
    {
        _onSceneLoaded = SceneLoaded;
        World.Current.Scenes.SceneLoaded += _onSceneLoaded;
    }

    private void SceneLoaded(int buildIndex)
    {
        if (!IsAlive)
        {
            World.Current.Scenes.SceneLoaded -= _onSceneLoaded;
            return;
        }
        StartRoutine(AfterLoad(buildIndex));
    }

    private IEnumerator<IWait?> AfterLoad(int buildIndex)
    {
        // The new scene's services take their instances in its creation steps; look a frame later.
        yield return null;
        if (buildIndex == LevelLoader.SelectorSceneIndex) yield break;
        if (GameFlowService.Exists)
        {
            int level = SaveData.Exists ? SaveData.Instance!.GetLevel() : 1;
            OnLevelLoaded?.Invoke(level);
        }
        else
        {
            Log.Error(MissingFlowMessage);
        }
    }
}
