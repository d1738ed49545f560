/*
 * Plays one farm round in the game's real scenes and compares the full, ordered list of analytics
 * calls. The recorder goes onto the world before the start-up scene loads, because the Initialize
 * call belongs to the expected list.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Randomness;
using Lanternfield.Engine.Sdk;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Interface;
using Lanternfield.Game.Levels;

namespace Lanternfield.Game.Tests.Analytics;

/// <summary>The game's own build from the start-up scene: what the analytics SDK hears over one round.</summary>
public sealed class FarmAnalyticsTests
{
    [Fact]
    public void ARoundReportsItsStartDeliveriesAndLossInOrderWithTheSavedLoop()
    {
        var prefs = new InMemoryPreferenceStore();
        // Stored before the world exists; it comes back as the "loop_3" ending of the start and
        // fail events.
        prefs.SetInt("Loop", 3);
        var analytics = new RecordingAnalytics();
        using var world = new World(GameScenes.Build(), prefs, new SeededRandom(1), new MemoryLogSink()) { RethrowExceptions = true };
        world.Sdk.Analytics = analytics;
        world.Scenes.LoadImmediately(GameScenes.Startup);
        // Gives the start-up scene 40 frames to hand over to the farm, which the next assertion
        // confirms.
        world.StepFrames(40, 1 / 60f);
        Assert.Equal(GameScenes.Farm, world.Scenes.ActiveIndex);

        UIService.Instance!.uiPanelStart.OnStartBtnClicked();
        var flow = GameFlowService.Instance!;
        // Invoked directly, with no crops delivered. The two calls yield TruckFulled_1 and
        // TruckFulled_2, so the number counts up within the round.
        flow.StackPlaceController.OnFulledAllPlaces!();
        flow.StackPlaceController.OnFulledAllPlaces!();
        flow.gameEvents.EndRound(false);

        Assert.Equal(
        [
            new SdkCall("Initialize"),
            new SdkCall("Progression", ProgressionStatus.Start, "Level_1loop_3"),
            new SdkCall("Progression", ProgressionStatus.Complete, "TruckFulled_1"),
            new SdkCall("Progression", ProgressionStatus.Complete, "TruckFulled_2"),
            new SdkCall("Progression", ProgressionStatus.Fail, "Level_1loop_3"),
        ], analytics.Calls);
    }
}
