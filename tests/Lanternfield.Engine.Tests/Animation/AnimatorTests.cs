/*
 * Exercises the animator by stepping a world through simulated time and reading back its state,
 * clock and fired events. A test usually builds the rig, sets parameters on its animator, steps
 * the world and then reads a journal that the clip events wrote to. Nothing advances between
 * steps, so parameters set before a step take effect in it, and the expected counts follow from
 * stepped time × speed ÷ clip length. Two tests build their own graphs: one counts physics steps
 * between a pair of events, the other plays a clip that does not loop.
 */
using Lanternfield.Engine.Animation;
using Lanternfield.Engine.Tests.Tweening;

namespace Lanternfield.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Sums of this step are not exact in floating point, so expected event times lie well away
    /// from the moments where stepping stops.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>The character's graph: walk, and a 0.6 s swing while "Attack" is set, with hit frames at 0.30 s and 0.42 s.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// The test that creates the rig disposes this world through its own using declaration; the
        /// rig itself is not disposable.
        /// </summary>
        public readonly World World;
        public readonly Animator Animator;
        /// <summary>
        /// Event names in firing order. Both the count and the alternation of "on" and "off" are
        /// checked against it.
        /// </summary>
        public readonly List<string> Journal = new();

        public Rig(float swingLength = 0.6f)
        {
            // The world comes first: the scene object takes no world argument, yet it has to
            // belong to this one for the test's steps to move its animator.
            World = TweenWorld.Create();
            Animator = new SceneObject("hero").AddComponent<Animator>();
            // Event times are fractions of the clip: 0.5 × 0.6 s = 0.30 s and 0.7 × 0.6 s = 0.42
            // s. "off" is added before "on" on purpose for the order checks: a journal that starts
            // with "on" shows that events fire by clip time, not by the order they were added.
            Animator.Graph = new AnimatorGraph()
                .AddState("Locomotion", 1f, speedParameter: "Speed")
                .AddState("Attack", swingLength, speedParameter: "MultiplierAttack")
                .DefineFloat("MultiplierAttack", 1f)
                .AddTransition("Locomotion", "Attack", when: "Attack", equals: true)
                .AddTransition("Attack", "Locomotion", when: "Attack", equals: false)
                .AddEvent("Attack", 0.7f, () => Journal.Add("off"))
                .AddEvent("Attack", 0.5f, () => Journal.Add("on"));
        }

        public int Count(string what) => Journal.Count(j => j == what);
    }

    /// <summary>
    /// Loops = 3 s × multiplier ÷ 0.6 s, so 1 gives 5, 2 gives 10 and 0.4 gives 2. The last "off"
    /// falls before the end in each case, for example at 2.4 + 0.42 = 2.82 s for multiplier 1, so
    /// rounding in the steps cannot change the counts.
    /// </summary>
    [Theory]
    [InlineData(1f, 5)]
    [InlineData(2f, 10)]
    [InlineData(0.4f, 2)]
    public void Hit_frames_fire_once_per_loop_at_the_multiplied_speed(float multiplier, int swings)
    {
        var rig = new Rig();
        using var world = rig.World;
        rig.Animator.SetFloat("MultiplierAttack", multiplier);
        rig.Animator.SetBool("Attack", true);

        world.StepSeconds(3f, Dt);

        Assert.Equal("Attack", rig.Animator.CurrentStateName);
        Assert.Equal(swings, rig.Count("on"));
        Assert.Equal(swings, rig.Count("off"));
        // Even entries must be "on" and odd ones "off", which rules out doubled or swapped events
        // that the totals alone would let through.
        for (int i = 0; i < rig.Journal.Count; i++) Assert.Equal(i % 2 == 0 ? "on" : "off", rig.Journal[i]);
    }

    [Fact]
    public void No_hit_frames_while_the_attack_flag_is_off()
    {
        var rig = new Rig();
        using var world = rig.World;
        // At speed 4 the walk clip loops about 12 times in 3 s, so looping in another state must
        // not set off the events that belong to "Attack".
        rig.Animator.SetFloat("Speed", 4f);
        world.StepSeconds(3f, Dt);

        Assert.Equal("Locomotion", rig.Animator.CurrentStateName);
        Assert.Empty(rig.Journal);
    }

    [Fact]
    public void Long_frames_fire_every_crossed_event_in_order()
    {
        var rig = new Rig();
        using var world = rig.World;
        rig.Animator.SetFloat("MultiplierAttack", 5f);
        rig.Animator.SetBool("Attack", true);

        // One frame covers 1/3 × 5 ÷ 0.6 = 2.78 loops, so the animator has to walk through several
        // loops inside a frame. The frames fire 6, 5 and 5 events: the second ends at loop
        // position 5.56, between an "on" and its "off". The first frame must also count in full
        // towards the swing, or fewer than 8 loops would complete.
        world.StepFrames(3, 1f / 3f);   // 8.33 loops in three frames

        Assert.Equal(8, rig.Animator.LoopCount);
        // Eight complete loops give two events each. The ninth has reached only 0.33, short of the
        // "on" at 0.5.
        Assert.Equal(16, rig.Journal.Count);
        for (int i = 0; i < rig.Journal.Count; i++) Assert.Equal(i % 2 == 0 ? "on" : "off", rig.Journal[i]);
    }

    [Fact]
    public void Speed_0_holds_the_clip_and_fires_nothing()
    {
        var rig = new Rig();
        using var world = rig.World;
        // Speed 0 still lets the transition into "Attack" happen; only the clip's own clock stands
        // still.
        rig.Animator.SetFloat("MultiplierAttack", 0f);
        rig.Animator.SetBool("Attack", true);
        world.StepSeconds(2f, Dt);
        Assert.Equal("Attack", rig.Animator.CurrentStateName);
        Assert.Equal(0f, rig.Animator.NormalizedTime);
        Assert.Empty(rig.Journal);

        // Game time stopped: same.
        rig.Animator.SetFloat("MultiplierAttack", 1f);
        // The multiplier is back at 1 here, so the stopped world clock is the only thing left that
        // can keep the journal empty.
        world.Clock.TimeScale = 0f;
        world.StepSeconds(2f, Dt);
        Assert.Empty(rig.Journal);
    }

    [Fact]
    public void Leaving_the_swing_stops_its_events_and_entering_restarts_it_at_0()
    {
        var rig = new Rig();
        using var world = rig.World;
        rig.Animator.SetBool("Attack", true);
        world.StepSeconds(0.25f, Dt);              // before the hit frame
        rig.Animator.SetBool("Attack", false);
        // A full second outside the swing would carry it past both events if its clock kept
        // running in the background.
        world.StepSeconds(1f, Dt);
        Assert.Equal("Locomotion", rig.Animator.CurrentStateName);
        Assert.Empty(rig.Journal);

        rig.Animator.SetBool("Attack", true);
        world.StepSeconds(0.25f, Dt);              // had the clip resumed at 0.25 s, the hit frame would have passed
        Assert.Empty(rig.Journal);
        // The restarted swing is now at 0.35 s, past "on" at 0.30 s and short of "off" at 0.42 s,
        // hence exactly one entry.
        world.StepSeconds(0.1f, Dt);
        Assert.Equal(new[] { "on" }, rig.Journal);
    }

    /// <summary>
    /// The volume is open for 0.42 − 0.30 = 0.12 s of each swing. Were both events to fire without
    /// a physics step between them, the swing would hit nothing, and its count would be 0.
    /// </summary>
    [Fact]
    public void The_hit_volume_is_on_for_at_least_one_physics_step_of_every_swing()
    {
        var world = TweenWorld.Create();
        using var _ = world;
        var hero = new SceneObject("hero");
        var hammer = hero.AddComponent<HammerProbe>();
        var animator = hero.AddComponent<Animator>();
        animator.Graph = new AnimatorGraph()
            .AddState("Locomotion", 1f)
            .AddState("Attack", 0.6f, speedParameter: "MultiplierAttack")
            .DefineFloat("MultiplierAttack", 1f)
            .AddTransition("Locomotion", "Attack", when: "Attack", equals: true)
            .AddTransition("Attack", "Locomotion", when: "Attack", equals: false)
            .AddEvent("Attack", 0.30f / 0.6f, hammer.On)
            .AddEvent("Attack", 0.42f / 0.6f, hammer.Off);
        animator.SetBool("Attack", true);

        // Ten swings of 0.6 s. The last one closes at 5.4 + 0.42 = 5.82 s, so its count is already
        // in the list when stepping ends.
        world.StepSeconds(6f, 0.02f);

        Assert.Equal(10, hammer.StepsPerSwing.Count);
        Assert.All(hammer.StepsPerSwing, steps => Assert.True(steps >= 1, $"{steps} physics steps"));
    }

    /// <summary>
    /// Stands in for the hammer's hit volume: the two clip events open and close it, and physics
    /// steps are counted only while it is open.
    /// </summary>
    private sealed class HammerProbe : Behaviour
    {
        private bool _on;
        private int _steps;
        public readonly List<int> StepsPerSwing = new();

        /// <summary>
        /// Resetting the count here keeps steps of an earlier swing out of this one.
        /// </summary>
        public void On() { _on = true; _steps = 0; }

        public void Off() { _on = false; StepsPerSwing.Add(_steps); }

        protected internal override void FixedUpdate()
        {
            if (_on) _steps++;
        }
    }

    [Fact]
    public void Parameters_read_their_defaults_until_set_and_the_pose_reports_the_frame()
    {
        var rig = new Rig();
        using var world = rig.World;
        var a = rig.Animator;
        // A parameter the graph never defined reads as 0 or false instead of throwing, while a
        // defined one reads its graph default.
        Assert.Equal(0f, a.GetFloat("Unknown"));
        Assert.False(a.GetBool("Unknown"));
        Assert.Equal(1f, a.GetFloat("MultiplierAttack"));
        a.SetFloat("Speed", 0.5f);

        // 30 frames × 1/60 s × speed 0.5 ÷ 1 s clip = 0.25 of the cycle.
        world.StepFrames(30, Dt);   // half a second of the 1 s walk cycle at half speed

        var pose = a.Pose;
        Assert.Equal("Locomotion", pose.State);
        Assert.Equal(0.25f, pose.NormalizedTime, 3);
        Assert.Equal(0.5f, pose.Speed);
    }

    [Fact]
    public void A_one_shot_clip_stops_at_its_end_and_fires_the_end_event_once()
    {
        using var world = TweenWorld.Create();
        var a = new SceneObject("o").AddComponent<Animator>();
        int starts = 0, ends = 0;
        // "Wave" has no transition out, so the animator stays on its last frame. The events sit on
        // the two extremes, 0 and 1, where a test for crossed times could easily miss one or fire
        // it again.
        a.Graph = new AnimatorGraph()
            .AddState("Idle", 1f)
            .AddState("Wave", 0.5f, loop: false)
            .AddEvent("Wave", 0f, () => starts++)
            .AddEvent("Wave", 1f, () => ends++);
        a.Play("Wave");
        // Four times the clip's length: a clip that looped, or that fired its end event on every
        // frame spent at the end, would count more than one.
        world.StepSeconds(2f, Dt);

        Assert.Equal(1, starts);
        Assert.Equal(1, ends);
        Assert.Equal(1f, a.NormalizedTime);
    }

    [Fact]
    public void Graph_rejects_bad_definitions()
    {
        // Assert.Throws wants the exact exception type, so a zero length must give
        // ArgumentOutOfRangeException, not its base class. Events and transitions may name only
        // states already added, so states have to come first when a graph is built.
        var g = new AnimatorGraph().AddState("A", 1f);
        Assert.Throws<ArgumentException>(() => g.AddState("A", 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => g.AddState("B", 0f));
        Assert.Throws<ArgumentException>(() => g.AddEvent("Missing", 0.5f, () => { }));
        Assert.Throws<ArgumentException>(() => g.AddTransition("A", "Missing", "x"));
    }
}
