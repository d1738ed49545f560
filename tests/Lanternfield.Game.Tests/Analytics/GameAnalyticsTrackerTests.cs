/*
 * Checks the exact event texts that the game's tracker builds from a stage number, a name and the
 * saved loop. WithTracker seeds the preferences before the scene loads, the test calls the tracker
 * through its static Instance, and Progressions returns what was recorded as "Status:text".
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Tests.Analytics;

public sealed class GameAnalyticsTrackerTests
{
    /// <summary>
    /// A null loop leaves the key out of the store altogether, and the events then carry loop 0.
    /// </summary>
    private static SdkWorld WithTracker(int? savedLoop)
    {
        var prefs = new InMemoryPreferenceStore();
        if (savedLoop is int loop) prefs.SetInt("Loop", loop);
        return new SdkWorld(
        [
            _ =>
            {
                new SceneObject("SaveData").AddComponent<SaveData>();
                new SceneObject("Tracker").AddComponent<GameAnalyticsTracker>();
            },
        ], prefs: prefs);
    }

    [Theory]
    [InlineData("start", 3, 2, "Start:Level_3loop_2")]
    [InlineData("fail", 3, 2, "Fail:Level_3loop_2")]
    [InlineData("start", 1, null, "Start:Level_1loop_0")]
    [InlineData("fail", 12, 10, "Fail:Level_12loop_10")]
    [InlineData("start", -1, 0, "Start:Level_-1loop_0")]
    public void LevelEventsJoinTheStageAndTheSavedLoopWithoutSeparators(string kind, int stage, int? savedLoop, string expected)
    {
        // Stage 12 with loop 10 gives "Level_12loop_10". The stage is written as passed, so -1
        // appears as "Level_-1".
        using var w = WithTracker(savedLoop);
        var tracker = GameAnalyticsTracker.Instance!;

        if (kind == "start") tracker.TrackStartStage(stage);
        else tracker.TrackFailStage(stage);

        Assert.Equal([expected], w.Progressions());
    }

    [Theory]
    [InlineData("axe", 4, "Complete:axe4")]
    [InlineData("TruckFulled_", 12, "Complete:TruckFulled_12")]
    public void CompleteEventsJoinTheNameAndTheNumber(string x, int stage, string expected)
    {
        // The saved loop of 7 must not show up: complete events hold only the name and the number.
        using var w = WithTracker(7);

        GameAnalyticsTracker.Instance!.TrackCompleteStage(x, stage);

        Assert.Equal([expected], w.Progressions());
    }

    [Fact]
    public void IncreasingTheLoopSavesItAndNamesLaterLevelEvents()
    {
        using var w = WithTracker(2);
        var tracker = GameAnalyticsTracker.Instance!;

        // Raises the stored loop from 2 to 3, and the start event sent afterwards already carries
        // the new value.
        tracker.IncreaseLoop();
        tracker.TrackStartStage(1);

        Assert.Equal(3, w.Prefs.GetInt("Loop"));
        Assert.Equal(["Start:Level_1loop_3"], w.Progressions());
    }
}
