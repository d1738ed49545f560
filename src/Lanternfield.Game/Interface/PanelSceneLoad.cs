using Lanternfield.Engine;

namespace Lanternfield.Game.Interface;

/// <summary>Where the win and lose buttons hand over to the next scene.</summary>
public static class PanelSceneLoad
{
    public const int FarmSceneIndex = 2;

    /// <summary>
    /// Reloads the farm for now. When the level loader is in the game this becomes its
    /// <c>LevelLoader.Instance.Load()</c>, which picks the saved level.
    /// </summary>
    public static void Load() => World.Current.Scenes.Load(FarmSceneIndex);
}
