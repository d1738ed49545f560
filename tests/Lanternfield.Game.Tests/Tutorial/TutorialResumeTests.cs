/*
 * Starts the tutorial farm from a save that already holds finished stages and checks which step
 * takes over, what is open and what the display shows. The tests pass the farm a number of
 * finished stages, or fill a preference store by hand, and then read the state as soon as the farm
 * is built. They advance no frames themselves, so what they check must already be settled by the
 * farm's start.
 */
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Tutorial;

namespace Lanternfield.Game.Tests.Tutorial;

/// <summary>A restarted game resumes at the first unfinished stage with the farm opened as far as it got.</summary>
public class TutorialResumeTests
{
    /// <summary>
    /// The text index is also the index of the lit banner. With three stages done, for example, the
    /// torch upgrade step resumes with text 8, and the character and torch stations are on while
    /// the axe, the truck and the discard area are still off. The -1 in the last row is never used
    /// as an index.
    /// </summary>
    public static TheoryData<int, string?, int, bool[]> ResumePoints => new()
    {
        // stages done, step resumed (none: finished), text shown, character/axe/torch/truck stations and discard area on
        { 0, nameof(tutorailWheatState), 0, [false, false, false, false, false] },
        { 1, nameof(TutorialUpgradeState), 2, [true, false, false, false, false] },
        { 2, nameof(TutorialCollectWoodState), 4, [true, false, false, false, false] },
        { 3, nameof(TutorialUpgradeTorch), 8, [true, false, true, false, false] },
        { 4, nameof(TutorialWheatStateEnd), 9, [true, true, true, true, true] },
        { 5, null, -1, [true, true, true, true, true] },
    };

    [Theory]
    [MemberData(nameof(ResumePoints))]
    public void A_restart_resumes_at_the_first_unfinished_stage(int stagesDone, string? step, int text, bool[] open)
    {
        using var f = new TutorialFarm(stagesDone);
        var m = f.Machine;
        // The order counts here: the farm must report its gated objects in the column order given
        // above the rows.
        Assert.Equal(open, f.GatedActive());
        // A finished tutorial has no step to name and no text to look up, so this case returns
        // before the lookups below, where index -1 would throw.
        if (step is null)
        {
            Assert.False(m.IsRunning);
            Assert.False(m.M_StepLabel!.SceneObject.ActiveSelf);
            Assert.False(m.Arrow!.ActiveSelf);
            Assert.True(f.DayNight.ActiveSelf);
            return;
        }
        Assert.Equal(step, f.Step!.GetType().Name);
        Assert.Equal(FarmTutorialWiring.StepTexts[text], m.M_StepLabel!.Text);
        for (int i = 0; i < m._bgImage.Length; i++) Assert.Equal(i == text, m._bgImage[i]!.ActiveSelf);
        Assert.False(f.DayNight.ActiveSelf);
        // Only the resume at the tree plants the tutorial tree.
        Assert.Equal(stagesDone == 2 ? 1 : 0, GameFlowService.Instance!.treeController._activeTreeInScene);
    }

    [Fact]
    public void A_finished_first_stage_matters_more_than_later_ones()
    {
        var prefs = new InMemoryPreferenceStore();
        // Stages 1 to 4 are stored as done and only stage 0 is not, so a resume that looked at the
        // last finished stage, or counted the finished ones, would not land on the wheat.
        for (int i = 1; i < 5; i++) prefs.SetInt("Tutorial" + i, 1);
        prefs.SetInt("Tutorial0", 2);   // anything but 1 is not done
        using var f = new TutorialFarm(prefs);
        Assert.IsType<tutorailWheatState>(f.Step);
        Assert.All(f.GatedActive(), Assert.False);
    }

    [Fact]
    public void A_finished_tutorial_ends_inside_the_start_and_writes_its_last_stages_again()
    {
        using var f = new TutorialFarm(stagesDone: 5);
        Assert.False(f.Machine.Enabled);
        // Exactly one finish line is expected, which rules out a second finish during the same
        // start.
        Assert.Equal(1, f.Run.Log.Count(Engine.LogLevel.Info, TutorialStateMachine.FinishedLog));
        Assert.Equal([0, 1, 2, 3, 4], f.SavedStages());
        Assert.False(f.Machine.IndicatorPointer!.SceneObject.ActiveSelf);
        Assert.Equal(4, f.Machine.TutState);
    }

    /// <summary>
    /// The limit is strict: 99 becomes 199, while exactly 100 stays 100.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(40, 140)]
    [InlineData(99, 199)]
    [InlineData(100, 100)]
    [InlineData(150, 150)]
    public void The_torch_upgrade_step_tops_a_balance_below_100_up_by_100(int saved, int expected)
    {
        using var f = new TutorialFarm(stagesDone: 3, coins: saved);
        Assert.IsType<TutorialUpgradeTorch>(f.Step);
        Assert.Equal(expected, f.Coin);
        // The top-up has to reach the saved balance as well as the one shown.
        Assert.Equal(expected, f.Prefs.GetInt("coin"));
        var station = f.Find(FarmNames.StationTorch);
        Assert.Equal(station.Transform.Position + TutorialFarm.ArrowOffset, f.Machine.Arrow!.Transform.Position);
        Assert.Same(station, f.Machine.IndicatorPointer!.target);
    }

    [Fact]
    public void The_top_up_is_not_given_again_once_the_torch_stage_is_done()
    {
        // The 20 coins are below the limit, so a repeated top-up would show up as 120.
        using var f = new TutorialFarm(stagesDone: 4, coins: 20);
        Assert.Equal(20, f.Coin);
    }
}
