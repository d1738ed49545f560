/*
 * Checks that a field cut to the ground grows back by itself while the tutorial runs, but not when
 * a crop is left or the tutorial is over. Each case starts a TutorialFarm from a save with a given
 * number of stages done, cuts the wheat, lets time pass and looks at the crops or at the number of
 * regrowths.
 */
using Lanternfield.Game.Frame;
using Lanternfield.Game.Harvest;
using Lanternfield.Game.Tutorial;

namespace Lanternfield.Game.Tests.Tutorial;

/// <summary>The tutorial holds the night off, so its fields must regrow without it.</summary>
public class BareFieldRegrowthTests
{
    /// <summary>
    /// Looked up anew on each use, so it belongs to the farm now running; a TutorialFarm must exist
    /// before it is read.
    /// </summary>
    private static AreaGrassManager Wheat => GameFlowService.Instance!.AreaGrassManager[0]!;

    private static void CutBare(AreaGrassManager area)
    {
        foreach (var row in area.GrassRowManager)
            foreach (var crop in row.GrassController)
            {
                crop!.Die();
                // Standing also asks whether the parent is shown, so the parent is hidden along
                // with the crop's death.
                crop.Transform.Parent!.SceneObject.SetActive(false);
            }
    }

    private static int Standing(AreaGrassManager area)
    {
        int n = 0;
        foreach (var row in area.GrassRowManager)
            foreach (var crop in row.GrassController)
                if (crop!.NumOfDamage < CollectibleControllerBase.MaxStage && crop.Transform.Parent!.SceneObject.ActiveSelf) n++;
        return n;
    }

    [Theory]
    [InlineData(0)]   // the first harvest
    [InlineData(4)]   // "fill your backpack and load the truck": the step that could not be finished
    public void A_field_cut_bare_while_the_tutorial_runs_grows_back_row_by_row(int stagesDone)
    {
        using var f = new TutorialFarm(stagesDone);
        int full = Standing(Wheat);
        Assert.True(full > 0);
        Assert.True(f.Machine.IsRunning);
        Assert.False(f.DayNight.ActiveSelf);

        CutBare(Wheat);
        Assert.True(BareFieldRegrowth.IsBare(Wheat));
        f.Run.StepSeconds(BareFieldRegrowth.CheckInterval + 0.1f);
        int early = Standing(Wheat);
        Assert.InRange(early, 1, full - 1);   // the first row is back, the rest follow

        // One _duration per row, plus half a second of slack.
        f.Run.StepSeconds(Wheat.GrassRowManager.Length * Wheat._duration + 0.5f);
        Assert.Equal(full, Standing(Wheat));
        // One regrowth brings back all the rows; later checks must not start another while the
        // field fills.
        Assert.Equal(1, f.Find("Managers").GetComponent<BareFieldRegrowth>()!.Regrowths);
    }

    [Fact]
    public void A_field_with_crops_left_and_a_field_after_the_tutorial_wait_for_the_night()
    {
        using (var f = new TutorialFarm())
        {
            var rows = Wheat.GrassRowManager;
            int full = Standing(Wheat);
            // All but one crop cut: not bare, nothing regrows.
            foreach (var row in rows)
                foreach (var crop in row.GrassController)
                    if (!ReferenceEquals(crop, rows[0].GrassController[0])) crop!.Die();
            f.Run.StepSeconds(2f);
            Assert.False(BareFieldRegrowth.IsBare(Wheat));
            Assert.Equal(0, f.Find("Managers").GetComponent<BareFieldRegrowth>()!.Regrowths);
        }

        using (var done = new TutorialFarm(stagesDone: 5))
        {
            // Five saved stages are the whole tutorial, so the machine is not running and the bare
            // field stays at 0.
            Assert.False(done.Machine.IsRunning);
            CutBare(Wheat);
            done.Run.StepSeconds(2f);
            Assert.Equal(0, Standing(Wheat));
        }
    }
}
