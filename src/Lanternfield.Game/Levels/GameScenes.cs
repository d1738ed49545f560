/*
 * Pairs each scene number with its position in the list Build returns, so the constants and
 * argument order must change together.
 */
using Lanternfield.Engine.Scenes;

namespace Lanternfield.Game.Levels;

/// <summary>The game's scenes in build order.</summary>
public static class GameScenes
{
    public const int Startup = 0;
    public const int Selector = 1;
    public const int Farm = 2;

    public static BuildSettings Build()
    {
        GameLayers.Define();
        return BuildSettings.Of(new StartupScene(), new SelectorScene(), new FarmLevel());
    }
}
