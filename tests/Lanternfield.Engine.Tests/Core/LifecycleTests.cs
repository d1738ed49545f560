/*
 * Pins down the order and number of lifecycle callbacks. Probes write "label:Callback" into a
 * journal shared within the test, and the assertions compare positions or counts in it. Loading
 * the scene inside TestWorld.Create already runs Awake and OnEnable for active, enabled probes;
 * Start, Update and FixedUpdate need a step. Some tests clear the journal midway so that they
 * judge later callbacks alone.
 */
namespace Lanternfield.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Every_creation_step_of_a_scene_runs_before_any_first_frame_step()
    {
        var journal = new List<string>();
        var world = TestWorld.Create(_ =>
        {
            new SceneObject("a").AddComponent(new Probe { Journal = journal, Label = "a" });
            new SceneObject("b").AddComponent(new Probe { Journal = journal, Label = "b" });
        });
        world.Step(1 / 60f);

        int lastCreation = Math.Max(journal.IndexOf("a:Awake"), journal.IndexOf("b:Awake"));
        int firstStart = Math.Min(journal.IndexOf("a:Start"), journal.IndexOf("b:Start"));
        // IndexOf gives -1 for a callback that never ran, so a missing Start fails the comparison
        // too.
        Assert.True(lastCreation >= 0 && firstStart > lastCreation, string.Join(",", journal));
        Assert.True(journal.IndexOf("a:OnEnable") < journal.IndexOf("a:Start"));
        Assert.True(journal.IndexOf("a:Start") < journal.IndexOf("a:Update"));
    }

    [Fact]
    public void Creation_order_attribute_runs_first_then_build_order()
    {
        var journal = new List<string>();
        TestWorld.Create(_ =>
        {
            // Built first but awakened second: EarlyProbe carries creation order -10 and goes
            // ahead, and the two plain probes keep their build order.
            new SceneObject("late").AddComponent(new Probe { Journal = journal, Label = "late" });
            new SceneObject("early").AddComponent(new EarlyProbe { Journal = journal, Label = "early" });
            new SceneObject("second").AddComponent(new Probe { Journal = journal, Label = "second" });
        });
        // No step is needed before reading the journal, because Awake runs while the scene loads.
        var awakes = journal.Where(j => j.EndsWith(":Awake")).ToList();
        Assert.Equal(new[] { "early:Awake", "late:Awake", "second:Awake" }, awakes);
    }

    [Fact]
    public void Creation_runs_for_a_disabled_component_but_enable_and_start_wait_for_enabling()
    {
        var journal = new List<string>();
        Probe? probe = null;
        var world = TestWorld.Create(_ =>
        {
            probe = new SceneObject("x").AddComponent(new Probe { Journal = journal, Label = "x", Enabled = false });
        });
        world.StepFrames(3);
        // Enabled gates OnEnable, Start and Update but not Awake, which depends on the object
        // being active.
        Assert.Equal(new[] { "x:Awake" }, journal);

        probe!.Enabled = true;
        world.Step(1 / 60f);
        // Limited to three entries because Update follows in the same step.
        Assert.Equal(new[] { "x:Awake", "x:OnEnable", "x:Start" }, journal.Take(3));
        Assert.Contains("x:Update", journal);
    }

    [Fact]
    public void Creation_and_first_frame_wait_while_the_object_is_inactive()
    {
        var journal = new List<string>();
        SceneObject? obj = null;
        var world = TestWorld.Create(_ =>
        {
            obj = new SceneObject("x");
            // Deactivated before the probe is added, so adding it must not run Awake.
            obj.SetActive(false);
            obj.AddComponent(new Probe { Journal = journal, Label = "x" });
        });
        world.StepFrames(3);
        Assert.Empty(journal);

        obj!.SetActive(true);
        // Activation runs Awake and OnEnable inside the SetActive call, before any step; Start
        // still waits for the next frame.
        Assert.Equal(new[] { "x:Awake", "x:OnEnable" }, journal);
        world.Step(1 / 60f);
        Assert.Contains("x:Start", journal);
    }

    [Fact]
    public void Start_runs_once_across_deactivation_while_enable_runs_on_every_activation()
    {
        var journal = new List<string>();
        SceneObject? obj = null;
        var world = TestWorld.Create(_ =>
        {
            obj = new SceneObject("x");
            obj.AddComponent(new Probe { Journal = journal, Label = "x" });
        });
        world.Step(1 / 60f);
        // Switched off and on between two frames. OnEnable then counts 2, one from creation and
        // one from here, while Start stays at 1.
        obj!.SetActive(false);
        obj.SetActive(true);
        world.Step(1 / 60f);

        Assert.Equal(1, journal.Count(j => j == "x:Start"));
        Assert.Equal(2, journal.Count(j => j == "x:OnEnable"));
        Assert.Equal(1, journal.Count(j => j == "x:OnDisable"));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_activating_the_child_alone_does_nothing()
    {
        var journal = new List<string>();
        SceneObject? parent = null, child = null;
        var world = TestWorld.Create(_ =>
        {
            parent = new SceneObject("p");
            child = new SceneObject("c", parent.Transform);
            child.AddComponent(new Probe { Journal = journal, Label = "c" });
        });
        world.Step(1 / 60f);
        parent!.SetActive(false);
        Assert.False(child!.ActiveInHierarchy);
        // The parent's state changes what the child is in the hierarchy, not its own flag. That is
        // why setting the flag to true again below changes nothing.
        Assert.True(child.ActiveSelf);
        Assert.Contains("c:OnDisable", journal);

        journal.Clear();
        child.SetActive(true);   // already active self: nothing happens
        world.Step(1 / 60f);
        Assert.Empty(journal);
    }

    [Fact]
    public void Fixed_steps_follow_the_scaled_time_at_fifty_per_second()
    {
        var journal = new List<string>();
        var world = TestWorld.Create(_ => new SceneObject("x").AddComponent(new Probe { Journal = journal, Label = "x" }));
        world.StepFrames(60);
        // Sixty frames make about one second, so about 50 fixed steps are due; one either way is
        // allowed for rounding of the summed frame times.
        Assert.InRange(journal.Count(j => j == "x:FixedUpdate"), 49, 51);

        journal.Clear();
        // A scale of zero stops the fixed steps, but Update still runs once per frame.
        Time.TimeScale = 0;
        world.StepFrames(60);
        Assert.Equal(0, journal.Count(j => j == "x:FixedUpdate"));
        Assert.Equal(60, journal.Count(j => j == "x:Update"));
    }

    [Fact]
    public void A_long_stall_is_cut_to_a_third_of_a_second()
    {
        var world = TestWorld.Create();
        world.Step(5f);
        // The five second step is shortened before it reaches game time, so both the delta and the
        // total since the world began read 0.333.
        Assert.Equal(1f / 3f, Time.DeltaTime, 5);
        Assert.Equal(1f / 3f, Time.GameTime, 5);
    }
}
