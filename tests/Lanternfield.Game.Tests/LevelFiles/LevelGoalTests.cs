/*
 * Plays whole game sessions without a display to check that levels can be won and that progress is
 * stored per level. The sessions of a test share one in-memory preference store, which stands for
 * the player's save: PickLevel writes to it first, then a session is built on it. Tests read
 * progress from the static RoundGoal.Last and the running services from their Instance properties,
 * so sessions on one store run one after another, the earlier one disposed before the next opens.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Interface;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Session;

namespace Lanternfield.Game.Tests.LevelFiles;

/// <summary>Each level's round goal, played by the autopilot from a fresh save, and the progress each level keeps for itself.</summary>
public sealed class LevelGoalTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void From_a_fresh_save_the_autopilot_reaches_the_level_goal_and_wins_the_round(int number)
    {
        var prefs = new InMemoryPreferenceStore();
        GameSession.PickLevel(prefs, number);
        using var session = new GameSession(prefs, 1, new MemoryLogSink());
        session.Driver = new AutopilotDriver(1);
        // The pattern also matches while Last is still null, so the loop runs on until a goal is
        // reported as reached. FramesFor(900) caps it, so a round that can't be won ends in a
        // failed assertion and not in an endless loop.
        for (int frame = 0; frame < GameSession.FramesFor(900) && RoundGoal.Last is not { Reached: true }; frame++)
            session.Step(GameSession.FrameTime);

        var goal = RoundGoal.Last!.Value;
        Assert.Equal(number, goal.Level);
        Assert.True(goal.Reached, $"level {number}: {goal.Delivered} of {goal.Needed} deliveries");
        Assert.Equal(LevelCatalog.All[number - 1].GoalDeliveries, goal.Delivered);
        Assert.True(GameFlowService.Instance!.gameEvents.RoundIsOver);
        var win = UIService.Instance!.uiManager.winPanel;
        Assert.True(win.ActiveSelf);
        // Level numbers start at 1 and the list at 0, so number % Count is the index of the
        // following level. With two levels, level 1 gives index 1, the second level, and level 2
        // gives index 0, the first again.
        var next = LevelCatalog.All[number % LevelCatalog.Count];
        Assert.Equal(FarmGoalWiring.NextPrefix + next.Name, win.Transform.Find("Next Level")!.SceneObject.GetComponent<Engine.UI.UIText>()!.Text);
        // The win moved the saved level on, so the win panel's button opens the next level (the last wraps).
        Assert.Equal(number % LevelCatalog.Count + 1, LevelCatalog.ForSavedLevel(prefs.GetInt(PrefKeys.LEVEL)).Number);
    }

    [Fact]
    public void Trees_are_kept_per_level_and_the_first_farm_keeps_its_bare_keys()
    {
        var prefs = new InMemoryPreferenceStore();
        // These four keys carry no level prefix, which is how the first level stores its tree: one
        // tree at (-24, 0, 16).
        prefs.SetInt("treeNum", 1);
        prefs.SetFloat("treex", -24f);
        prefs.SetFloat("treey", 0f);
        prefs.SetFloat("treez", 16f);

        GameSession.PickLevel(prefs, 2);
        using (var second = new GameSession(prefs, new SessionOptions { StartScene = GameScenes.Farm }, new MemoryLogSink()))
        {
            second.World.StepFrames(3, GameSession.FrameTime);
            var trees = GameFlowService.Instance!.treeController;
            Assert.Null(trees.Tree);   // the first farm's tree stays on the first farm
            // The night event gives the second level its own tree. Its count goes under the L2_
            // prefix and its position is one of that level's TreePlaces.
            trees.ControlNumOfTree(Game.Harvest.TreeController.NightEvent);
            second.World.StepFrames(1, GameSession.FrameTime);
            Assert.Equal(1, prefs.GetInt("L2_treeNum"));
            Assert.Contains(trees.Tree!.Transform.Position, LevelCatalog.All[1].TreePlaces);
        }
        // The bare keys must come through the second level's session unchanged, because the last
        // session below places its tree from them.
        Assert.Equal(1, prefs.GetInt("treeNum"));
        Assert.Equal(-24f, prefs.GetFloat("treex"));

        GameSession.PickLevel(prefs, 1);
        using var first = new GameSession(prefs, new SessionOptions { StartScene = GameScenes.Farm }, new MemoryLogSink());
        first.World.StepFrames(3, GameSession.FrameTime);
        Assert.Equal(new Vector3(-24, 0, 16), GameFlowService.Instance!.treeController.Tree!.Transform.Position);
    }

    [Fact]
    public void A_round_left_part_way_goes_on_from_its_deliveries_and_a_won_round_starts_the_next_at_zero()
    {
        var prefs = new InMemoryPreferenceStore();
        GameSession.PickLevel(prefs, 2);
        int needed = LevelCatalog.All[1].GoalDeliveries;
        using (var first = new GameSession(prefs, 1, new MemoryLogSink()))
        {
            first.Driver = new AutopilotDriver(1);
            // Stops on the frame that reports exactly one delivery, so the session is disposed
            // with the round unfinished.
            for (int frame = 0; frame < GameSession.FramesFor(900) && RoundGoal.Last is not { Delivered: 1 }; frame++)
                first.Step(GameSession.FrameTime);
            Assert.Equal(1, RoundGoal.Last!.Value.Delivered);
        }
        Assert.Equal(1, prefs.GetInt("L2_" + RoundGoal.DeliveriesKey));
        Assert.False(prefs.HasKey(RoundGoal.DeliveriesKey));   // the first farm's round is its own

        using (var second = new GameSession(prefs, 1, new MemoryLogSink()))
        {
            // One step without a driver lets the session read the stored delivery before anything
            // can add to it, so the count of 1 can only come from the store.
            second.Step(GameSession.FrameTime);
            Assert.Equal(new GoalProgress(2, "Deep Woods", needed, 1), RoundGoal.Last);
            Assert.Equal("Goal 1/" + needed, second.World.Objects.FindFirst<RoundGoal>()!._label!.Text);
            second.Driver = new AutopilotDriver(1);
            for (int frame = 0; frame < GameSession.FramesFor(900) && RoundGoal.Last is not { Reached: true }; frame++)
                second.Step(GameSession.FrameTime);
            Assert.Equal(needed, RoundGoal.Last!.Value.Delivered);
        }
        Assert.Equal(0, prefs.GetInt("L2_" + RoundGoal.DeliveriesKey));

        // The win moved the saved level on from 2, so level 2 has to be picked again before its
        // next round can be checked.
        GameSession.PickLevel(prefs, 2);
        using var third = new GameSession(prefs, 1, new MemoryLogSink());
        third.Step(GameSession.FrameTime);
        Assert.Equal(0, RoundGoal.Last!.Value.Delivered);
    }
}
