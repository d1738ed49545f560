/*
 * Checks when routines and scheduled calls run, wait and end. Setup gives a world and a host
 * behaviour that owns the routines; Record wraps a single wait between a begin and an end entry in
 * a log. The tests start routines, step the world by a chosen number of frames and look for the
 * end entry. Sixty frames stand for about one second throughout.
 */
namespace Lanternfield.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Behaviour { }

    private static (World, Host) Setup()
    {
        Host? host = null;
        var world = TestWorld.Create(_ => host = new SceneObject("host").AddComponent<Host>());
        return (world, host!);
    }

    /// <summary>
    /// An iterator: nothing in it runs until the routine is first advanced, and the end entry
    /// appears only once the wait is over. A null wait is also allowed.
    /// </summary>
    private static IEnumerator<IWait?> Record(List<string> log, IWait? wait, string label)
    {
        log.Add(label + ":begin");
        yield return wait;
        log.Add(label + ":end");
    }

    [Fact]
    public void A_routine_runs_synchronously_until_its_first_wait()
    {
        var (_, host) = Setup();
        var log = new List<string>();
        host.StartRoutine(Record(log, null, "r"));
        // No step has run, so the begin entry must come from within StartRoutine itself.
        Assert.Equal(new[] { "r:begin" }, log);
    }

    [Fact]
    public void Scaled_waits_stop_at_time_scale_zero_while_real_time_waits_go_on()
    {
        var (world, host) = Setup();
        var log = new List<string>();
        host.StartRoutine(Record(log, Wait.Seconds(0.5f), "scaled"));
        host.StartRoutine(Record(log, Wait.RealSeconds(0.5f), "real"));
        Time.TimeScale = 0;
        // About a second passes, twice the wait, yet at time scale zero it counts for the
        // real-time wait only.
        world.StepFrames(60);
        Assert.Contains("real:end", log);
        Assert.DoesNotContain("scaled:end", log);

        Time.TimeScale = 1;
        // The half second needs 30 frames at normal speed, and one more allows for rounding. None
        // of the stopped time may count.
        world.StepFrames(31);
        Assert.Contains("scaled:end", log);
    }

    [Fact]
    public void Shared_wait_instances_keep_separate_deadlines()
    {
        var (world, host) = Setup();
        var log = new List<string>();
        // One wait object serves both routines. The first is due around frame 60 and the second,
        // started at frame 30, around frame 90; the checks come at frames 61 and 91. A deadline
        // kept in the shared object would mix them up.
        var shared = Wait.Seconds(1f);
        host.StartRoutine(Record(log, shared, "first"));
        world.StepFrames(30);
        host.StartRoutine(Record(log, shared, "second"));
        world.StepFrames(31);
        Assert.Contains("first:end", log);
        Assert.DoesNotContain("second:end", log);
        world.StepFrames(30);
        Assert.Contains("second:end", log);
    }

    [Fact]
    public void Deactivating_the_owner_ends_its_routines_for_good()
    {
        var (world, host) = Setup();
        var log = new List<string>();
        host.StartRoutine(Record(log, Wait.Seconds(0.1f), "r"));
        // Activating the owner again doesn't revive the routine: 30 frames are well past its 0.1
        // seconds and the end entry is still missing.
        host.SceneObject.SetActive(false);
        host.SceneObject.SetActive(true);
        world.StepFrames(30);
        Assert.DoesNotContain("r:end", log);
    }

    [Fact]
    public void Physics_step_and_end_of_frame_waits_resume_in_their_phases()
    {
        var (world, host) = Setup();
        var log = new List<string>();
        host.StartRoutine(Record(log, Wait.NextPhysicsStep, "physics"));
        host.StartRoutine(Record(log, Wait.EndOfFrame, "eof"));
        world.Step(0.001f);   // too short for a physics step
        Assert.Contains("eof:end", log);
        Assert.DoesNotContain("physics:end", log);
        // Brings the total to 0.021 seconds, just past one physics step of 0.02.
        world.Step(0.02f);
        Assert.Contains("physics:end", log);
    }

    [Fact]
    public void Until_waits_for_its_predicate_and_scheduled_calls_die_with_their_owner()
    {
        var (world, host) = Setup();
        var log = new List<string>();
        bool open = false;
        host.StartRoutine(Record(log, Wait.Until(() => open), "until"));
        int calls = 0;
        host.Schedule(() => calls++, 0.1f);
        // Ten frames are about 0.17 seconds, so the call delayed by 0.1 has run, while the
        // predicate is still false.
        world.StepFrames(10);
        Assert.DoesNotContain("until:end", log);
        Assert.Equal(1, calls);
        open = true;
        world.Step(1 / 60f);
        Assert.Contains("until:end", log);

        host.Schedule(() => calls++, 0.1f);
        // Destroyed before the delay is over, so the count must stay at 1.
        host.SceneObject.Destroy();
        world.StepFrames(10);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_handler_added_while_a_callback_is_invoked_runs_from_the_next_invocation()
    {
        var calls = new List<string>();
        Action? callback = null;
        Action late = () => calls.Add("late");
        // Delegates are immutable: += stores a new one in callback, while the running Invoke goes
        // on with the old list. The second Invoke calls late once and adds it again, which would
        // show only in a third.
        callback += () => { calls.Add("first"); callback += late; };
        callback.Invoke();
        Assert.Equal(new[] { "first" }, calls);
        callback.Invoke();
        Assert.Equal(new[] { "first", "first", "late" }, calls);
    }
}
