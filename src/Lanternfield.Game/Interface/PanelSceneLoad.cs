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
}
