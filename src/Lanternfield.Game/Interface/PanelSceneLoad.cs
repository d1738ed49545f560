using Lanternfield.Engine;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Interface;

/// <summary>Where the win and lose buttons hand over to the next scene.</summary>
public static class PanelSceneLoad
{
    public const int FarmSceneIndex = 2;

    /// <summary>The level loader picks the next scene; a level started without the start-up scene reloads the farm.</summary>
    public static void Load()
    {
        if (LevelLoader.Exists)
        {
            LevelLoader.Instance!.Load();
            return;
        }
        Log.Error("PanelSceneLoad: no LevelLoader; reloading the farm");
        World.Current.Scenes.Load(FarmSceneIndex);
    }

    /// <summary>
    /// Opens <paramref name="level"/> (from 1) and makes it the saved level, as <c>--level</c> does; the round's
    /// deliveries stay saved under each level's own keys.
    /// </summary>
    public static void LoadLevel(int level)
    {
        if (LevelLoader.Exists)
        {
            // The loader saves one less than it is handed, as for the selector's buttons.
            LevelLoader.Instance!.LoadSpecificLevel(LevelLoader.FirstLevelSceneIndex, level + 1);
            return;
        }
        Log.Error($"PanelSceneLoad: no LevelLoader; opening level {level} in the farm");
        World.Current.Prefs.SetInt(PrefKeys.LEVEL, level);
        World.Current.Scenes.Load(FarmSceneIndex);
    }
}
