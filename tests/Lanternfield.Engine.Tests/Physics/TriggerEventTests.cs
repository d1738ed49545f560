/*
 * Checks which enter, stay and exit callbacks a physics world sends to overlapping colliders when
 * at least one of the two is a trigger. A test creates the world first, since nothing passes it to
 * the calls that add colliders, then attaches recorders, advances with Tick and compares the logs.
 * A recorder's log is never cleared between ticks, so an expected array holds the whole history in
 * order of arrival. The larger randomized run writes one shared text log from many listeners and
 * compares two runs of the same seed. The nested behaviours near the end act from inside callbacks
 * or listen to only some event kinds.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Lanternfield.Engine.Physics;
using static Lanternfield.Engine.Tests.Physics.PhysicsFixture;

namespace Lanternfield.Engine.Tests.Physics;

public class TriggerEventTests
{
    [Fact]
    public void Movement_raises_enter_then_stay_then_exit_on_both_sides()
    {
        using var world = NewWorld();
        var zone = Add<SphereCollider>("Zone", Vector3.Zero, trigger: true);
        var box = Add<BoxCollider>("Box", new Vector3(5, 0, 0));
        var zoneLog = zone.Record();
        var boxLog = box.Record();

        world.Tick();
        Assert.Empty(zoneLog.Events);

        box.Transform.Position = new Vector3(0.8f, 0, 0);
        // Two steps are needed to see both events: the step that finds the new overlap sends only
        // the enter, and the next one sends the first stay.
        world.Tick(2);
        Assert.Equal(new[] { "enter Box", "stay Box" }, zoneLog.Events);
        Assert.Equal(new[] { "enter Zone", "stay Zone" }, boxLog.Events);

        box.Transform.Position = new Vector3(5, 0, 0);
        // The second step after leaving adds nothing, so an exit is sent once and the pair is then
        // forgotten.
        world.Tick(2);
        Assert.Equal(new[] { "enter Box", "stay Box", "exit Box" }, zoneLog.Events);
        Assert.Equal("exit Zone", boxLog.Events[^1]);
    }

    [Fact]
    public void Shrinking_a_box_to_zero_raises_exit_and_restoring_raises_enter()
    {
        using var world = NewWorld();
        var volume = Add<BoxCollider>("Volume", Vector3.Zero, trigger: true);
        var piece = Add<SphereCollider>("Piece", new Vector3(0.2f, 0, 0));
        var log = piece.Record();
        world.Tick();

        // A box with no size overlaps nothing, even with the piece so near its centre. The
        // collider stays registered, so the pair ends with a normal exit, unlike the silent
        // switch-off tested below.
        volume.Size = Vector3.Zero;
        world.Tick(2);
        Assert.Equal(new[] { "enter Volume", "exit Volume" }, log.Events);

        volume.Size = Vector3.One;
        world.Tick();
        Assert.Equal("enter Volume", log.Events[^1]);
    }

    public enum SwitchOff
    {
        DeactivateObject,
        DeactivateParent,
        DisableCollider,
    }

    /// <summary>
    /// Being switched off is not the same as moving apart: neither side gets an exit, but the pair
    /// is still dropped, so switching on again yields a second enter and not a stay.
    /// </summary>
    [Theory]
    [InlineData(SwitchOff.DeactivateObject)]
    [InlineData(SwitchOff.DeactivateParent)]
    [InlineData(SwitchOff.DisableCollider)]
    public void Switching_a_collider_off_is_silent_and_switching_on_reenters(SwitchOff how)
    {
        using var world = NewWorld();
        var holder = new SceneObject("Holder");
        // Only the light hangs under the holder. The crop stays active in all three cases, so its
        // log can show that the remaining partner is not told either.
        var light = Add<SphereCollider>("Light", Vector3.Zero, trigger: true, parent: holder.Transform);
        var crop = Add<BoxCollider>("Crop", new Vector3(0.3f, 0, 0));
        var cropLog = crop.Record();
        var lightLog = light.Record();
        world.Tick();
        Assert.Equal(new[] { "enter Light" }, cropLog.Events);

        void Set(bool on)
        {
            // The parent case never touches the light's own object, so it passes only if
            // inactivity reaches down the hierarchy. The default arm serves DisableCollider, which
            // leaves the object active and turns off just the component.
            switch (how)
            {
                case SwitchOff.DeactivateObject: light.SceneObject.SetActive(on); break;
                case SwitchOff.DeactivateParent: holder.SetActive(on); break;
                default: light.Enabled = on; break;
            }
        }

        Set(false);
        world.Tick(3);
        Assert.Equal(new[] { "enter Light" }, cropLog.Events);
        Assert.Equal(new[] { "enter Crop" }, lightLog.Events);

        Set(true);
        world.Tick();
        Assert.Equal(new[] { "enter Light", "enter Light" }, cropLog.Events);
        Assert.Equal(new[] { "enter Crop", "enter Crop" }, lightLog.Events);
    }

    [Fact]
    public void Switching_off_and_on_between_steps_still_reenters()
    {
        using var world = NewWorld();
        var light = Add<SphereCollider>("Light", Vector3.Zero, trigger: true);
        var crop = Add<BoxCollider>("Crop", Vector3.Zero);
        var log = crop.Record();
        world.Tick();

        // No step runs while the light is off, so a step that merely compared overlaps before and
        // after would report a stay. The second enter requires the pair to be dropped at the
        // moment of the switch.
        light.SceneObject.SetActive(false);
        light.SceneObject.SetActive(true);
        world.Tick();
        Assert.Equal(new[] { "enter Light", "enter Light" }, log.Events);
    }

    [Fact]
    public void Setting_an_active_object_active_changes_nothing()
    {
        using var world = NewWorld();
        var light = Add<SphereCollider>("Light", Vector3.Zero, trigger: true);
        var log = Add<BoxCollider>("Crop", Vector3.Zero).Record();
        world.Tick();
        // If this redundant call registered the collider anew, the pair would be lost and the
        // second step would log another enter in place of the stay.
        light.SceneObject.SetActive(true);
        world.Tick();
        Assert.Equal(new[] { "enter Light", "stay Light" }, log.Events);
    }

    [Fact]
    public void Destroying_or_despawning_drops_the_pair_silently()
    {
        using var world = NewWorld();
        var zone = Add<SphereCollider>("Zone", Vector3.Zero, trigger: true);
        var a = Add<SphereCollider>("A", Vector3.Zero);
        var b = Add<SphereCollider>("B", Vector3.Zero);
        var log = zone.Record();
        world.Tick();

        // A goes with its whole object, B loses only its collider component. Both must leave the
        // world without an exit, and the collider count of 1 is the zone alone.
        a.SceneObject.Destroy();
        Component.Destroy(b);
        world.Tick(2);
        Assert.Equal(new[] { "enter A", "enter B" }, log.Events);
        Assert.Equal(1, world.Physics.ColliderCount);
    }

    [Fact]
    public void Pairs_inside_one_hierarchy_produce_events()
    {
        using var world = NewWorld();
        // Parent and child are both triggers here. Neither the shared hierarchy nor a trigger
        // meeting a trigger exempts a pair, and each side hears the other once.
        var character = Add<CapsuleCollider>("Character", new Vector3(0, 1, 0), trigger: true);
        var torchLight = Add<SphereCollider>("TorchLight", Vector3.Zero, trigger: true, parent: character.Transform);
        torchLight.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var characterLog = character.Record();
        var lightLog = torchLight.Record();

        world.Tick();
        Assert.Equal(new[] { "enter TorchLight" }, characterLog.Events);
        Assert.Equal(new[] { "enter Character" }, lightLog.Events);
    }

    [Fact]
    public void Only_pairs_with_a_trigger_report_and_static_ground_counts()
    {
        using var world = NewWorld();
        var ground = Add<BoxCollider>("Ground", new Vector3(0, -0.5f, 0));
        // Centred at y = -0.5 with height 1, the ground has its top at y = 0, and both spheres sit
        // low enough to dip into it. Solid and ground overlap too, but without a trigger that pair
        // stays silent.
        ground.Size = new Vector3(20, 1, 20);
        var solid = Add<SphereCollider>("Solid", new Vector3(3, 0.2f, 0));
        var sensor = Add<SphereCollider>("Sensor", new Vector3(-3, 0.2f, 0), trigger: true);
        var groundLog = ground.Record();
        var solidLog = solid.Record();

        world.Tick();
        Assert.Equal(new[] { "enter Sensor" }, groundLog.Events);
        Assert.Empty(solidLog.Events);
    }

    [Fact]
    public void Every_live_behaviour_on_the_object_hears_the_event_even_when_disabled()
    {
        using var world = NewWorld();
        var zone = Add<SphereCollider>("Zone", Vector3.Zero, trigger: true);
        Add<SphereCollider>("Other", Vector3.Zero);
        var first = zone.Record();
        var second = zone.Record();
        // Disabling a behaviour does not stop its trigger callbacks, while destroying one does,
        // already in the next step.
        second.Enabled = false;
        var dead = zone.Record();
        Component.Destroy(dead);

        world.Tick();
        Assert.Equal(new[] { "enter Other" }, first.Events);
        Assert.Equal(new[] { "enter Other" }, second.Events);
        Assert.Empty(dead.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_handler_added_to_an_object_that_had_none_hears_the_pair_it_is_already_in(bool bruteForce)
    {
        using var world = NewWorld();
        world.Physics.UseBruteForce = bruteForce;
        var zone = Add<SphereCollider>("Zone", Vector3.Zero, trigger: true);
        var box = Add<BoxCollider>("Box", new Vector3(0.5f, 0, 0));
        var zoneLog = zone.Record();
        // Events have gone out for a while with nobody listening on the box's object.
        world.Tick(5);
        // Five steps give one enter and four stays, which shows the pair was live throughout,
        // before the box had any handler.
        Assert.Equal(5, zoneLog.Count("stay") + zoneLog.Count("enter"));

        var boxLog = box.Record();
        world.Tick(2);
        // A late handler gets no enter to catch up with. It joins at the pair's current state, so
        // its first event is a stay.
        Assert.Equal(new[] { "stay Zone", "stay Zone" }, boxLog.Events);

        box.Transform.Position = new Vector3(5, 0, 0);
        world.Tick();
        Assert.Equal("exit Zone", boxLog.Events[^1]);
    }

    [Fact]
    public void Events_follow_registration_order()
    {
        using var world = NewWorld();
        var shared = new List<string>();
        var zone = Add<SphereCollider>("Zone", Vector3.Zero, trigger: true);
        zone.Record().Shared = shared;
        // Late is added first but starts at the higher x. Having Late's enter come first therefore
        // rules out an order taken from names or from position along x.
        var late = Add<SphereCollider>("Late", new Vector3(9, 0, 0));
        var early = Add<SphereCollider>("Early", new Vector3(-9, 0, 0));
        late.Transform.Position = Vector3.Zero;
        early.Transform.Position = Vector3.Zero;

        world.Tick();
        Assert.Equal(new[] { "Zone: enter Late", "Zone: enter Early" }, shared);
    }

    [Fact]
    public void A_handler_switching_off_its_partner_stops_that_pair_at_once()
    {
        using var world = NewWorld();
        var hammer = Add<SphereCollider>("Hammer", Vector3.Zero, trigger: true);
        var plant = Add<BoxCollider>("Plant", Vector3.Zero);
        hammer.SceneObject.AddComponent<DeactivateOnEnter>();
        var plantLog = plant.Record();

        world.Tick();
        // The hammer's callback ran first and switched the plant off in the middle of delivery, so
        // the plant's own enter for the same pair was withheld. Switching the plant on again
        // repeats the same course in the next step.
        Assert.False(plant.SceneObject.ActiveSelf);
        Assert.Empty(plantLog.Events);
        plant.SceneObject.SetActive(true);
        world.Tick();
        Assert.Empty(plantLog.Events);
    }

    private sealed class DeactivateOnEnter : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => other.SceneObject.SetActive(false);
    }

    [Fact]
    public void Unregistering_one_collider_keeps_the_others_pairs_intact()
    {
        using var world = NewWorld();
        var zone = Add<SphereCollider>("Zone", Vector3.Zero, trigger: true);
        var a = Add<SphereCollider>("A", Vector3.Zero);
        Add<SphereCollider>("B", Vector3.Zero);
        Add<SphereCollider>("C", Vector3.Zero);
        var log = zone.Record();
        world.Tick();

        a.SceneObject.SetActive(false);
        world.Tick();
        // Removing A must not disturb the records of B and C: a second enter or a missing stay for
        // either would mean their pairs were lost or mixed up with A's.
        Assert.Equal(new[] { "enter A", "enter B", "enter C", "stay B", "stay C" }, log.Events);
    }

    /// <summary>
    /// A crowd where, for stretches, nobody listens for stays (only for enters and exits), and stay listeners
    /// come and go between steps and from inside enter and exit callbacks. With <paramref name="loudEverywhere"/>
    /// every object also carries a silent stay listener, so every stay of every step goes out pair by pair: the
    /// logs must be the same either way. The log also notes each step's standing pairs.
    /// </summary>
    private static List<string> RunListenersComingAndGoing(int seed, bool bruteForce, bool loudEverywhere)
    {
        using var world = NewWorld();
        world.Physics.UseBruteForce = bruteForce;
        // Both runs of a seed must draw the same numbers. The busy branch draws an extra number
        // only when the picked object has a recorder, so one wrong recruitment shifts all later
        // draws and shows up as differing logs. SilentStay is no EventRecorder and costs no draw,
        // so it leaves the sequence alone.
        var rng = new Random(seed);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var log = new List<string>();
        var colliders = new List<Collider>();
        // The recruiters all hold this one box, so setting its Value before a step changes what
        // every one of them does in that step.
        var recruiting = new StrongBox<Recruiting>();
        for (int i = 0; i < 40; i++)
        {
            var o = new SceneObject($"C{i}");
            o.Transform.Position = new Vector3(R(-4, 4), 0, R(-4, 4));
            Collider c = i % 2 == 0 ? o.AddComponent<SphereCollider>() : o.AddComponent<BoxCollider>();
            if (c is SphereCollider sphere) sphere.Radius = R(0.3f, 1f);
            // Every third collider, starting with C1, is solid, so the crowd also contains
            // overlapping pairs that must stay silent.
            c.IsTrigger = i % 3 != 1;
            o.AddComponent<EnterExitLog>().Shared = log;
            if (i % 9 == 0) o.AddComponent<RecruitOnEnter>().Set(log, recruiting);
            if (i % 11 == 0) o.AddComponent<RecruitOnExit>().Set(log, recruiting);
            if (loudEverywhere) o.AddComponent<SilentStay>();
            colliders.Add(c);
        }
        for (int step = 0; step < 180; step++)
        {
            foreach (var c in colliders)
                if (rng.Next(3) == 0) c.Transform.Position += new Vector3(R(-0.3f, 0.3f), 0, R(-0.3f, 0.3f));
            // Each stretch starts with every stay listener gone. In a quiet one nobody recruits; then listeners
            // appear only from inside enters, then only from inside exits; in a busy one they also come and go
            // between steps.
            int phase = step % 60;
            bool busy = phase >= 35;
            // In each cycle of 60 steps, phases 0-14 recruit nobody, 15-24 on enter, 25-34 on exit
            // and 35-59 on both. Step 87, for example, has phase 27 and recruits on exit. Phase 35
            // is not a clearing point, so listeners won on exits carry over into the busy stretch.
            recruiting.Value = busy ? Recruiting.Both : phase >= 25 ? Recruiting.OnExit : phase >= 15 ? Recruiting.OnEnter : Recruiting.None;
            if (phase is 0 or 15 or 25)
            {
                foreach (var c in colliders)
                    if (c.GetComponent<EventRecorder>() is { } r) Component.Destroy(r);
            }
            else if (busy)
            {
                var pick = colliders[rng.Next(colliders.Count)];
                var recorder = pick.GetComponent<EventRecorder>();
                if (recorder is null) pick.SceneObject.AddComponent<EventRecorder>().Shared = log;
                else if (rng.Next(2) == 0) Component.Destroy(recorder);
            }
            world.Tick();
            log.Add($"step {step}: pairs {world.Physics.TriggerPairCount}");
        }
        return log;
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(2, true)]
    [InlineData(13, false)]
    [InlineData(29, false)]
    public void Stays_reach_listeners_as_they_come_and_go_also_after_steps_nobody_listened_to(int seed, bool bruteForce)
    {
        var log = RunListenersComingAndGoing(seed, bruteForce, loudEverywhere: false);
        var reference = RunListenersComingAndGoing(seed, bruteForce, loudEverywhere: true);
        // Both kinds of stretch happened: steps with standing pairs and no stay heard, and stays heard after them.
        int quietSteps = 0, heardAfterQuiet = 0;
        bool heard = false, wasQuiet = false;
        // Event lines come before the "step" line that closes their step. A step is quiet when
        // pairs stand but no stay was logged; "step 3: pairs 4" with no stay line before it
        // counts, "pairs 0" does not. A stay in the very next step then counts as heard after
        // quiet.
        foreach (var line in log)
        {
            if (line.Contains(": stay ")) heard = true;
            if (!line.StartsWith("step ", StringComparison.Ordinal)) continue;
            bool quiet = !heard && !line.EndsWith(" pairs 0", StringComparison.Ordinal);
            if (quiet) quietSteps++;
            if (heard && wasQuiet) heardAfterQuiet++;
            wasQuiet = quiet;
            heard = false;
        }
        // These two checks keep the comparison below from passing on a run in which the quiet
        // stretches never came about.
        Assert.True(quietSteps > 10, $"{quietSteps} quiet steps");
        Assert.True(heardAfterQuiet > 0);
        Assert.Equal(reference, log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_callback_throwing_out_of_the_step_does_not_leave_later_stays_unheard(bool bruteForce)
    {
        using var world = NewWorld();
        world.Physics.UseBruteForce = bruteForce;
        var zone = Add<SphereCollider>("Zone", Vector3.Zero, trigger: true);
        Add<SphereCollider>("Quiet", Vector3.Zero);
        // Thrower is added before Listener, so its enter is delivered first and the exception cuts
        // off the listener's.
        var thrower = Add<SphereCollider>("Thrower", new Vector3(50, 0, 0));
        thrower.SceneObject.AddComponent<ThrowOnFirstEnter>();
        var listener = Add<SphereCollider>("Listener", new Vector3(-50, 0, 0));
        var log = listener.Record();
        // A step whose only pair has nobody listening for stays.
        world.Tick(2);

        // Both enter in one step; the first enter's callback throws, so the step ends before the listener's.
        thrower.Transform.Position = Vector3.Zero;
        listener.Transform.Position = Vector3.Zero;
        Assert.Throws<CallbackException>(() => world.Tick());
        world.Tick();
        // The lost enter is not sent again. The pair already counts as begun, so the listener's
        // first event is a stay, and the earlier quiet steps must not suppress it.
        Assert.Equal(new[] { "stay Zone" }, log.Events);
    }

    private sealed class ThrowOnFirstEnter : Behaviour
    {
        private bool _thrown;

        protected internal override void OnTriggerEnter(Collider other)
        {
            if (_thrown) return;
            // Set before throwing, so only the first enter fails and later steps can run to their
            // end.
            _thrown = true;
            throw new InvalidOperationException("first enter");
        }
    }

    /// <summary>Hears enters and exits only, so it leaves the stays with nobody listening.</summary>
    private sealed class EnterExitLog : Behaviour
    {
        /// <summary>
        /// Must be assigned before the first event, because the callbacks use it without a null
        /// check.
        /// </summary>
        public List<string>? Shared;

        protected internal override void OnTriggerEnter(Collider other) => Shared!.Add($"{Name}: enter {other.Name}");
        protected internal override void OnTriggerExit(Collider other) => Shared!.Add($"{Name}: exit {other.Name}");
    }

    [Flags]
    private enum Recruiting
    {
        None = 0,
        OnEnter = 1,
        OnExit = 2,
        Both = OnEnter | OnExit,
    }

    /// <summary>While the run says so, makes the other side of a pair listen for stays, from inside a callback.</summary>
    private abstract class Recruiter : Behaviour
    {
        private List<string>? _log;
        private StrongBox<Recruiting>? _when;

        public void Set(List<string> log, StrongBox<Recruiting> when)
        {
            _log = log;
            _when = when;
        }

        protected void Recruit(Collider other, Recruiting from)
        {
            // A None value masks every source out. The second condition keeps an object from
            // getting two recorders, which would log each of its events twice.
            if ((_when!.Value & from) != 0 && other.GetComponent<EventRecorder>() is null)
                other.SceneObject.AddComponent<EventRecorder>().Shared = _log;
        }
    }

    /// <summary>Recruits from inside an enter, before the step's stays go out.</summary>
    private sealed class RecruitOnEnter : Recruiter
    {
        protected internal override void OnTriggerEnter(Collider other) => Recruit(other, Recruiting.OnEnter);
    }

    /// <summary>Recruits from inside an exit, after the step's stays went out.</summary>
    private sealed class RecruitOnExit : Recruiter
    {
        protected internal override void OnTriggerExit(Collider other) => Recruit(other, Recruiting.OnExit);
    }

    /// <summary>
    /// The empty override is enough to make its object a stay listener, and it writes nothing, so
    /// the logs of both runs stay comparable.
    /// </summary>
    private sealed class SilentStay : Behaviour
    {
        protected internal override void OnTriggerStay(Collider other) { }
    }
}
