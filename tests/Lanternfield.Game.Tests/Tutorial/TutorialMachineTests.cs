/*
 * Tests the tutorial state machine in a scene that holds little more than the registry, so missing
 * controllers are the normal case. The constructor builds the world, leaves the machine disabled
 * and runs two frames; a test then calls the machine directly or starts it with StartGame.
 * Progress lives in the preference keys Tutorial0 to Tutorial4, which a test sets before StartGame
 * to choose where it begins. Errors go to the memory log, where tests count them.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Randomness;
using Lanternfield.Engine.Scenes;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Tutorial;

namespace Lanternfield.Game.Tests.Tutorial;

/// <summary>The machine on its own, in a scene without the farm's other controllers.</summary>
public sealed class TutorialMachineTests : IDisposable
{
    private readonly World _world;
    private readonly MemoryLogSink _log = new();
    private TutorialStateMachine _machine = null!;
    private SceneObject _a = null!, _b = null!;

    public TutorialMachineTests()
    {
        // RethrowExceptions lets an exception from a component reach the test, so a step that
        // throws cannot pass for one that waits.
        _world = new World(BuildSettings.Of(new DelegateScene("s", _ =>
        {
            new SceneObject("Registry").AddComponent<GameFlowService>();
            _a = new SceneObject("A");
            _b = new SceneObject("B");
            // B starts hidden, so that switching it on can be seen.
            _b.SetActive(false);
            var lists = new ObjectsToInteractWith?[10];
            // The other slots get empty lists, so a valid index with nothing to do differs from
            // one past the end.
            for (int i = 0; i < lists.Length; i++) lists[i] = new ObjectsToInteractWith();
            lists[0] = new ObjectsToInteractWith { _objectsToEnable = [_a, _b], _objectsToDisable = [_a] };
            lists[1] = new ObjectsToInteractWith { _objectsToEnable = [_b] };
            _machine = new SceneObject("Tutorial").AddComponent(new TutorialStateMachine
            {
                m_StepTexts = new string[10],
                _bgImage = new SceneObject?[10],
                _objectsToInteractWith = lists,
            });
            // No step may run during the two frames below; StartGame is what switches the machine
            // on.
            _machine.Enabled = false;
        })), new InMemoryPreferenceStore(), new SeededRandom(1), _log) { RethrowExceptions = true };
        _world.Scenes.LoadImmediately(0);
        _world.StepFrames(2, 1f / 60f);
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void An_objects_list_enables_then_disables_so_an_object_in_both_ends_inactive()
    {
        _machine.ControlObjectsActivation(0);
        Assert.False(_a.ActiveSelf);
        Assert.True(_b.ActiveSelf);
        // A second call ends the same way: A is switched on and then off again within it.
        _machine.ControlObjectsActivation(0);
        Assert.False(_a.ActiveSelf);
        Assert.True(_b.ActiveSelf);
        // A list with only one half, and an index the scene has no list for, leave the rest alone.
        _machine.ControlObjectsActivation(2);
        _machine.ControlObjectsActivation(12);
        Assert.True(_b.ActiveSelf);
        Assert.Equal(1, _log.Count(LogLevel.Error, "no objects list 12"));
    }

    [Fact]
    public void Saving_a_stage_writes_1_under_Tutorial_and_its_number_and_only_1_counts_as_done()
    {
        _machine.Exit(0);
        // Saving twice still leaves 1; the key is a mark, not a counter.
        _machine.Exit(0);
        Assert.Equal(1, _world.Prefs.GetInt("Tutorial0"));
        Assert.True(_machine.IsStageDone(0));
        _world.Prefs.SetInt("Tutorial3", 2);
        Assert.False(_machine.IsStageDone(3));
        Assert.False(_machine.IsStageDone(4));
    }

    [Fact]
    public void Idle_until_started_then_it_runs_the_current_step_each_frame()
    {
        Assert.False(_machine.Enabled);
        Assert.Null(_machine.TutorialCurrentState);
        _machine.StartGame();
        Assert.True(_machine.Enabled);
        Assert.IsType<tutorailWheatState>(_machine.TutorialCurrentState);
        Assert.NotNull(_machine.TutrialStateFactory);
        _world.StepFrames(3, 1f / 60f);
        Assert.IsType<tutorailWheatState>(_machine.TutorialCurrentState);
    }

    [Theory]
    [InlineData(1, nameof(TutorialUpgradeState), "no UpgradeManager")]
    [InlineData(2, nameof(TutorialCutTreeState), "no tree controller")]
    [InlineData(3, nameof(TutorialUpgradeTorch), "no UpgradeManager")]
    public void A_step_whose_controller_is_missing_logs_it_and_waits_instead_of_throwing(int stagesDone, string step, string error)
    {
        // Marks stages 0 to stagesDone - 1, so 2 marks stages 0 and 1 and StartGame begins at the
        // tree step.
        for (int i = 0; i < stagesDone; i++) _world.Prefs.SetInt("Tutorial" + i, 1);
        _machine.StartGame();
        _world.StepFrames(3, 1f / 60f);
        Assert.Equal(step, _machine.TutorialCurrentState!.GetType().Name);
        // At least once, since a waiting step may log again in later frames.
        Assert.True(_log.Count(LogLevel.Error, error) >= 1);
        Assert.True(_machine.Enabled);
    }

    [Fact]
    public void Finishing_without_a_day_night_cycle_logs_it_and_still_ends()
    {
        for (int i = 0; i < 5; i++) _world.Prefs.SetInt("Tutorial" + i, 1);
        _machine.StartGame();
        // With five stages saved, StartGame goes straight to the end and disables the machine
        // within the call, before another frame is stepped.
        Assert.False(_machine.Enabled);
        Assert.Equal(1, _log.Count(LogLevel.Error, "no day/night cycle"));
    }
}
