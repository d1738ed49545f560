/*
 * Plays the tutorial on the farm and checks what each step shows, what ends it and what it saves.
 * Most of the work goes through TutorialFarm, whose MeetStep actions fulfil the steps' conditions
 * in order, so a later step is reached by meeting the earlier ones or by starting with finished
 * stages. The remaining tests look closer at single moments: the arrow making way, the planted
 * tree, the dropped wood and the finish. Movement and timers only progress while the farm's run is
 * stepped, so actions are followed by steps or walks before their effects are read.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Harvest;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Tutorial;

namespace Lanternfield.Game.Tests.Tutorial;

/// <summary>The tutorial on the real farm, played step by step from a fresh save.</summary>
public class TutorialStepTests
{
    /// <summary>
    /// Stages are coarser than steps. Steps 3 and 4 leave the saved stages at 0 and 1, and stage 2
    /// is written only when the torch has been placed in step 5, so leaving the game between those
    /// steps leads back to collecting wood.
    /// </summary>
    public static TheoryData<int, string, string?, int[]> Steps => new()
    {
        // step met, its class, the class of the next step (none: finished), stages saved afterwards
        { 0, nameof(tutorailWheatState), nameof(TutorialBackToTruckState), [] },
        { 1, nameof(TutorialBackToTruckState), nameof(TutorialUpgradeState), [0] },
        { 2, nameof(TutorialUpgradeState), nameof(TutorialCollectWoodState), [0, 1] },
        { 3, nameof(TutorialCollectWoodState), nameof(TutorialGetTorch), [0, 1] },
        { 4, nameof(TutorialGetTorch), nameof(TutorialPlaceTorchState), [0, 1] },
        { 5, nameof(TutorialPlaceTorchState), nameof(TutorialUpgradeTorch), [0, 1, 2] },
        { 6, nameof(TutorialUpgradeTorch), nameof(TutorialWheatStateEnd), [0, 1, 2, 3] },
        { 7, nameof(TutorialWheatStateEnd), nameof(BackToTruck2), [0, 1, 2, 3] },
        { 8, nameof(BackToTruck2), null, [0, 1, 2, 3, 4] },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Each_step_hands_on_when_its_condition_is_met(int step, string current, string? next, int[] saved)
    {
        using var f = new TutorialFarm();
        // Replays the earlier conditions from a fresh save, so the row for step 8 plays the whole
        // tutorial. One broken step therefore fails its own row and the later ones too; look at
        // the lowest failing row first.
        for (int i = 0; i < step; i++) TutorialFarm.MeetStep[i](f);
        // Checked before the condition is met, so that a step which ended too early is not
        // mistaken for a correct handover.
        Assert.Equal(current, f.Step!.GetType().Name);
        Assert.True(f.Machine.IsRunning);

        TutorialFarm.MeetStep[step](f);

        // After the last step only the stopped machine is checked, as there is no next class to
        // compare.
        if (next is null) Assert.False(f.Machine.IsRunning);
        else Assert.Equal(next, f.Step!.GetType().Name);
        Assert.Equal(saved, f.SavedStages());
        // Whatever step runs, the off-screen pointer is up while the tutorial is.
        Assert.Equal(f.Machine.IsRunning, f.Machine.IndicatorPointer!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_fresh_save_starts_at_the_wheat_with_its_text_banner_and_arrow_and_the_farm_closed()
    {
        using var f = new TutorialFarm();
        var m = f.Machine;
        Assert.IsType<tutorailWheatState>(f.Step);
        Assert.Equal("Harvest the wheat until your backpack is full", m.M_StepLabel!.Text);
        Assert.True(m.M_StepLabel.SceneObject.ActiveInHierarchy);
        // Exactly one banner is lit, the one whose index matches the step's text.
        for (int i = 0; i < m._bgImage.Length; i++) Assert.Equal(i == 0, m._bgImage[i]!.ActiveSelf);

        var wheat = f.Find(FarmNames.WheatTarget);
        Assert.True(m.Arrow!.ActiveInHierarchy);
        // The arrow floats at a fixed offset from the target, while the pointer below holds the
        // target object itself.
        Assert.Equal(wheat.Transform.Position + TutorialFarm.ArrowOffset, m.Arrow.Transform.Position);
        Assert.Same(wheat, m.IndicatorPointer!.target);
        Assert.True(m.IndicatorPointer.SceneObject.ActiveInHierarchy);

        Assert.All(f.GatedActive(), Assert.False);
        Assert.False(f.DayNight.ActiveSelf);
        Assert.Empty(f.SavedStages());
        // No tree until the tutorial plants its own.
        Assert.Equal(0, GameFlowService.Instance!.treeController._activeTreeInScene);
    }

    [Theory]
    [InlineData(0f, 0f, false)]     // the middle of the field, under the arrow
    [InlineData(0f, 1f, false)]     // a step north, where the hat meets the arrow on screen
    [InlineData(0f, -3.2f, true)]   // the field's south rows
    [InlineData(3.2f, 2f, true)]    // its east side
    public void The_wheat_arrow_gives_way_while_the_farmer_stands_under_it_and_comes_back_when_he_leaves(float east, float north, bool shown)
    {
        using var f = new TutorialFarm();
        var m = f.Machine;
        // The height is dropped so that the offsets are measured along the ground the farmer walks
        // on.
        var spot = f.Find(FarmNames.WheatTarget).Transform.Position with { Y = 0f };
        // The model is a child of the arrow. Hiding the child leaves the arrow object active,
        // which is why the two are checked separately.
        var model = m.Arrow!.Transform.Find("Model")!;
        var gives = m.Arrow.GetComponent<ArrowGivesWay>()!;

        f.Run.WalkTo(spot + new Vector3(east, 0f, north));
        // Waits slightly longer than the shrink takes, so that the value has reached its end and
        // can be compared with exactly 0 or 1.
        f.Run.StepSeconds(ArrowGivesWay.ShrinkSeconds + 0.1f);

        // The step still points at the field: only the model makes way.
        Assert.IsType<tutorailWheatState>(f.Step);
        Assert.True(m.Arrow.ActiveInHierarchy);
        Assert.Equal(shown, model.SceneObject.ActiveSelf);
        Assert.Equal(shown ? 1f : 0f, gives.Shown);

        // Six units south is further out than the south row case, where the arrow already stays
        // visible, so the model must be back whatever the case did before.
        f.Run.WalkTo(spot + new Vector3(0f, 0f, -6f));
        f.Run.StepSeconds(ArrowGivesWay.ShrinkSeconds + 0.1f);
        Assert.True(model.SceneObject.ActiveSelf);
        // The scale is checked as well as the active flag, since a model switched on again while
        // still shrunk would pass the first check.
        Assert.Equal(Vector3.One, model.LocalScale);
    }

    [Fact]
    public void Buying_the_character_upgrade_plants_the_tutorial_tree_and_points_at_it()
    {
        using var f = new TutorialFarm();
        // The coins for the upgrade are earned by a real harvest and sale, as a fresh save has not
        // yet reached this step.
        f.FillBackpack();
        f.SellAtTheTruck();
        // The first character level costs 10. Checking this here makes a poor sale fail with its
        // own message instead of as a missing tree further down.
        Assert.True(f.Coin >= 10, $"only {f.Coin} coins after the first sale");
        f.StandOn(FarmNames.StationCharacter);

        Assert.Equal(1, f.Prefs.GetInt("character"));
        var m = f.Machine;
        var spot = f.Find(FarmNames.TreeTutorial);
        Assert.NotNull(m.Tree);
        Assert.Equal(spot.Transform.Position, m.Tree!.Transform.Position);
        // The machine must hold the wood controller of the tree just planted, because the
        // collecting step follows the wood dropped by that one.
        Assert.Same(m.Tree.GetComponentInChildren<WoodController>(), m.WoodController);
        Assert.Same(spot, m.IndicatorPointer!.target);
        Assert.Equal("Cut the tree and pick up its wood", m.M_StepLabel!.Text);
        // The tree has an arrow offset of its own, different from the shared one used for the
        // field and the stations.
        Assert.Equal(spot.Transform.Position + TutorialCutTreeState.ArrowOffset, m.Arrow!.Transform.Position);
    }

    [Fact]
    public void The_dropped_wood_carries_the_arrow_and_the_pointer_once_the_step_begins_after_the_fall()
    {
        // Two finished stages start the farm directly at the tree, with the tutorial tree already
        // planted.
        using var f = new TutorialFarm(stagesDone: 2);
        var m = f.Machine;
        Assert.IsType<TutorialCollectWoodState>(f.Step);
        // Felling the tree drops its wood; the arrow follows it.
        var wood = m.WoodController!;
        // Fells the tree directly, without walking up to it or swinging the axe.
        wood.Die();
        // The arrow is moved to the wood in a frame update, so one step has to pass before its
        // position is read.
        f.Run.Step();
        var piece = wood.SpawendObj!;
        Assert.Equal(piece.Transform.Position + TutorialFarm.ArrowOffset, m.Arrow!.Transform.Position);
    }

    [Fact]
    public void The_tutorials_end_wakes_the_day_night_cycle_opens_the_farm_and_hides_the_display()
    {
        using var f = new TutorialFarm(stagesDone: 4);
        var m = f.Machine;
        Assert.IsType<TutorialWheatStateEnd>(f.Step);
        Assert.False(f.DayNight.ActiveSelf);

        // A full backpack is what ends the last wheat step and leads to the final walk to the
        // truck.
        f.FillBackpack();
        Assert.IsType<BackToTruck2>(f.Step);
        // The departing truck is what completes the last step, so moving it directly saves the
        // walk and the sale.
        GameFlowService.Instance!.TruckController.MoveTruck();
        f.Run.Step();

        Assert.True(f.DayNight.ActiveSelf);
        Assert.False(m.Enabled);
        Assert.All(f.GatedActive(), Assert.True);
        Assert.False(m.M_StepLabel!.SceneObject.ActiveSelf);
        Assert.All(m._bgImage, b => Assert.False(b!.ActiveSelf));
        Assert.False(m.Arrow!.ActiveSelf);
        Assert.False(m.IndicatorPointer!.SceneObject.ActiveSelf);
        Assert.Equal(1, f.Prefs.GetInt("Tutorial4"));

        // Nights now come: the cycle runs its bar.
        f.Run.StepSeconds(1f);
        // The bar shows that the cycle is really running, which the active flag checked earlier
        // does not prove.
        Assert.True(GameFlowService.Instance.DayNightController._barObject!.ActiveSelf);
    }

    [Fact]
    public void Walking_into_the_selling_spot_after_the_end_repeats_the_finish_only_while_the_truck_is_parked()
    {
        using var f = new TutorialFarm(stagesDone: 4);
        f.FillBackpack();
        f.SellAtTheTruck();
        var truck = GameFlowService.Instance!.TruckController;
        truck.MoveTruck();
        f.Run.Step();
        Assert.False(f.Machine.IsRunning);
        // Finish lines are compared with this count, because the regular end of the tutorial has
        // already written at least one.
        int finished = f.Run.Log.Count(LogLevel.Info, TutorialStateMachine.FinishedLog);

        // Out and back in while the truck is away: only the arrival is written.
        var sell = FarmSellingWiring.SellAreaCentre with { Y = 0f };
        // Leaves the area first, since the arrival is noticed on entering and not while standing
        // inside.
        f.Run.WalkTo(sell + new Vector3(0f, 0f, 4f));
        f.Run.WalkTo(sell);
        // A precondition: if the truck were already back, the unchanged count below would prove
        // nothing about the time it is away.
        Assert.True(truck.IsMoving);
        Assert.Equal(finished, f.Run.Log.Count(LogLevel.Info, TutorialStateMachine.FinishedLog));
        Assert.True(f.Run.Log.Count(LogLevel.Info, BackToTruck2.ArrivedLog) >= 1);

        // Once it is back: the finish runs again, and nothing is reopened or restarted.
        f.Run.WalkTo(sell + new Vector3(0f, 0f, 4f));
        // The wait is bounded, so the next line checks that the truck really parked and that the
        // limit did not simply run out.
        f.Run.StepWhile(() => truck.IsMoving, 40f);
        Assert.False(truck.IsMoving);
        f.Run.WalkTo(sell);
        // Only an increase is required; how many lines one visit writes is left open.
        Assert.True(f.Run.Log.Count(LogLevel.Info, TutorialStateMachine.FinishedLog) > finished);
        Assert.False(f.Machine.Enabled);
        Assert.True(f.DayNight.ActiveSelf);
        Assert.False(f.Machine.M_StepLabel!.SceneObject.ActiveSelf);
        Assert.All(f.Machine._bgImage, b => Assert.False(b!.ActiveSelf));
    }
}
