/*
 * Lets the autopilot play the farm scene from an empty save until the first truck delivery is
 * stored, then checks that it harvested, sold and earned. The pilot acts before every world step,
 * and the goals it passes through are gathered in a set because a single look at the end would
 * show only the last one.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Randomness;
using Lanternfield.Game.Autoplay;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Levels;
using Xunit.Abstractions;

namespace Lanternfield.Game.Tests.Autoplay;

public class AutopilotTests(ITestOutputHelper output)
{
    [Fact]
    public void From_a_fresh_save_the_autopilot_harvests_sells_and_sends_the_truck_off()
    {
        var prefs = new InMemoryPreferenceStore();
        using var world = new World(GameScenes.Build(), prefs, new SeededRandom(1), new MemoryLogSink());
        world.Scenes.LoadImmediately(GameScenes.Farm);
        var pilot = new Autopilot(1, new FarmUpgradeChooser());
        var seen = new HashSet<Autopilot.Goal>();
        // An upper limit of 400 simulated seconds, or 24000 frames; the loop ends early at the
        // first delivery.
        int frames = 60 * 400;
        for (int frame = 0; frame < frames; frame++)
        {
            pilot.Drive(world, frame);
            world.Step(1f / 60f);
            seen.Add(pilot.Current);
            // Reports progress every 600 frames, which is 10 simulated seconds.
            if (frame % 600 == 0)
                output.WriteLine($"t={frame / 60}s goal={pilot.Current} coin={prefs.GetInt("coin")} trips={prefs.GetInt("TrackName")} pos={Game.Player.PlayerService.Instance?.Transform.Position} bag={string.Join(",", GameFlowService.Instance!.BackPackController.CollectibleCounts)}");
            if (prefs.GetInt("TrackName") >= 1) { output.WriteLine($"delivered at t={frame / 60f}s coin={prefs.GetInt("coin")}"); break; }
        }
        Assert.Contains(Autopilot.Goal.Harvest, seen);
        Assert.Contains(Autopilot.Goal.Sell, seen);
        Assert.True(prefs.GetInt("TrackName") >= 1, "no delivery");
        // The coins may already have been spent, so a bought character level counts as proof of
        // income too.
        Assert.True(prefs.GetInt("coin") > 0 || prefs.GetInt("character") > 0);
    }
}
