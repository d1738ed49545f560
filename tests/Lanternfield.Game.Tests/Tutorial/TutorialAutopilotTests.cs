/*
 * Lets the autopilot play the farm from an empty save, one drive and one world step per frame,
 * until the tutorial's stage 4 is saved, and collects the detours it reports on the way.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Randomness;
using Lanternfield.Game.Autoplay;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Levels;

namespace Lanternfield.Game.Tests.Tutorial;

public class TutorialAutopilotTests
{
    [Fact]
    public void Playing_only_through_the_stick_the_autopilot_goes_through_every_tutorial_detour_to_the_end()
    {
        var prefs = new InMemoryPreferenceStore();
        using var world = new World(GameScenes.Build(), prefs, new SeededRandom(1), new MemoryLogSink());
        world.Scenes.LoadImmediately(GameScenes.Farm);
        var pilot = new Autopilot(1, new FarmUpgradeChooser());
        var detours = new HashSet<Autopilot.TutorialTask>();
        // At most 60 × 300 = 18,000 frames, or 300 s of play, so an autopilot that gets stuck
        // fails the test instead of running on.
        for (int frame = 0; frame < 60 * 300 && prefs.GetInt("Tutorial4") != 1; frame++)
        {
            pilot.Drive(world, frame);
            world.Step(1f / 60f);
            detours.Add(Autopilot.Tutorial(out _));
        }

        Assert.Equal(1, prefs.GetInt("Tutorial4"));
        // The set must match exactly: a detour left out fails as much as an extra one.
        Assert.Equal(
            [Autopilot.TutorialTask.None, Autopilot.TutorialTask.CutTree, Autopilot.TutorialTask.MakeTorch, Autopilot.TutorialTask.PlantTorch, Autopilot.TutorialTask.UpgradeTorch],
            detours.Order());
        Assert.Equal(1, prefs.GetInt("torch"));
        Assert.True(prefs.GetInt("TrackName") >= 1);
        Assert.True(GameFlowService.Instance!.DayNightController.SceneObject.ActiveSelf);
    }
}
