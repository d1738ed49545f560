using Lanternfield.Engine;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Tests.Analytics;

/// <summary>The save data and analytics tracker a level scene carries, for fixtures that build part of one.</summary>
internal static class AnalyticsScene
{
    public static GameAnalyticsTracker Add()
    {
        new SceneObject("SaveData").AddComponent<SaveData>();
        return new SceneObject("GameAnalyticsTracker").AddComponent<GameAnalyticsTracker>();
    }
}
