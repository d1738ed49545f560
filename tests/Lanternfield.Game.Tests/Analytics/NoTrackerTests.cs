/*
 * Runs an upgrade purchase and a truck delivery with and without an analytics tracker in the
 * scene. The first two tests show that the game state still changes when the tracker is absent,
 * and the last repeats the same steps with one, so the missing events cannot be down to the steps
 * themselves.
 */
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Sdk;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Tests.Selling;
using Lanternfield.Game.Tests.Upgrades;

namespace Lanternfield.Game.Tests.Analytics;

/// <summary>A scene without an analytics tracker: purchases and deliveries still happen, and send no event.</summary>
public sealed class NoTrackerTests
{
    private static int Progressions(RecordingAnalytics analytics) => analytics.Calls.Count(c => c.Method == "Progression");

    [Fact]
    public void An_upgrade_bought_without_a_tracker_is_saved_and_sends_nothing()
    {
        using var w = new UpgradeWorld(tracker: false);
        // Confirms the precondition, since a tracker reachable here would make the empty event
        // list meaningless.
        Assert.False(GameAnalyticsTracker.Exists);
        w.AddCoins(10);
        // Ten coins and 1.2 seconds on spot 0 are enough to buy the first "character" level.
        w.StandOn(0);
        w.Seconds(1.2f);

        Assert.Equal(1, w.Level("character"));
        Assert.Empty(w.ProgressionTexts());
    }

    [Fact]
    public void A_delivery_without_a_tracker_is_counted_and_sends_nothing()
    {
        var prefs = new InMemoryPreferenceStore();
        using var w = new SellingWorld(prefs, tracker: false);
        w.StartRound();
        w.Deliver();

        Assert.Equal(1, prefs.GetInt(PrefKeys.TRACKNAME));
        Assert.Equal(1, w.Parts.Tracker.deliveryCount);
        Assert.Equal(0, Progressions(w.Analytics));
    }

    [Fact]
    public void With_a_tracker_the_same_purchase_and_delivery_are_reported()
    {
        // The inner block disposes the upgrade world before the selling world is created, because
        // the engine's static facades read one current world.
        using (var up = new UpgradeWorld())
        {
            up.AddCoins(10);
            up.StandOn(0);
            up.Seconds(1.2f);
            Assert.Equal(["character1"], up.ProgressionTexts());
        }
        using var sell = new SellingWorld();
        sell.StartRound();
        sell.Deliver();
        Assert.Equal(1, Progressions(sell.Analytics));
    }
}
