/*
 * Checks how Pool hands out, takes back and reserves copies made from a Template. Each test makes
 * a fresh world, calls the static Pool methods and reads the counts from world.Pool. The
 * behaviours on the copies record when they were created, enabled and started and where they
 * stood, which shows whether a spawn made, woke or reused a copy.
 */
using System.Numerics;
using Lanternfield.Engine.Pooling;

namespace Lanternfield.Engine.Tests.Core;

public class PoolTests
{
    private sealed class PoseReader : Behaviour
    {
        /// <summary>
        /// Static, so it gathers the positions of every reader in one list; a test that reads it
        /// must clear it first.
        /// </summary>
        public static readonly List<Vector3> Seen = new();
        public int Awakes;
        public int Starts;
        protected internal override void Awake() => Awakes++;
        protected internal override void OnEnable() => Seen.Add(Transform.Position);
        protected internal override void Start() => Starts++;
    }

    /// <summary>
    /// Shared by several tests; this is possible because free and live copies are counted per
    /// world.
    /// </summary>
    private static readonly Template s_piece = new("piece", () =>
    {
        var o = new SceneObject("piece");
        o.AddComponent<PoseReader>();
        return o;
    });

    [Fact]
    public void Spawned_copies_are_posed_before_they_are_enabled_and_created_once()
    {
        PoseReader.Seen.Clear();
        var world = TestWorld.Create();
        var a = Pool.Spawn(s_piece, new Vector3(1, 2, 3));
        world.Step(1 / 60f);
        Pool.Despawn(a);
        var b = Pool.Spawn(s_piece, new Vector3(4, 5, 6));
        world.Step(1 / 60f);

        Assert.Same(a, b);
        // One entry per spawn, each at the requested place. Enabling before posing would record an
        // old position here.
        Assert.Equal(new[] { new Vector3(1, 2, 3), new Vector3(4, 5, 6) }, PoseReader.Seen);
        var reader = b.GetComponent<PoseReader>()!;
        // Awake and Start belong to the copy's first use; the second spawn only enables it again.
        Assert.Equal(1, reader.Awakes);
        Assert.Equal(1, reader.Starts);
    }

    [Fact]
    public void Only_despawned_copies_are_reused_and_despawning_twice_is_harmless()
    {
        var world = TestWorld.Create();
        var hidden = Pool.Spawn(s_piece, Vector3.Zero);
        hidden.SetActive(false);   // hidden by game code, not given back
        var fresh = Pool.Spawn(s_piece, Vector3.Zero);
        Assert.NotSame(hidden, fresh);

        Pool.Despawn(fresh);
        Pool.Despawn(fresh);
        // The second Despawn must not add the copy again, or two later spawns could receive the
        // same object.
        Assert.Equal(1, world.Pool.FreeCount(s_piece));
        Assert.Same(fresh, Pool.Spawn(s_piece, Vector3.Zero));
        Assert.Equal(0, world.Pool.FreeCount(s_piece));
    }

    [Fact]
    public void Despawning_a_foreign_object_only_deactivates_it_and_despawn_all_returns_every_copy()
    {
        var world = TestWorld.Create();
        var foreign = new SceneObject("foreign");
        Pool.Despawn(foreign);
        Assert.False(foreign.ActiveSelf);
        // The foreign object is switched off but not moved under another parent.
        Assert.Null(foreign.Transform.Parent);

        Pool.Spawn(s_piece, Vector3.Zero);
        Pool.Spawn(s_piece, Vector3.One);
        Pool.DespawnAll();
        // Just the two spawned copies return; the foreign object despawned above isn't counted.
        Assert.Equal(2, world.Pool.FreeCount(s_piece));
        Assert.Equal(0, world.Pool.LiveCount);
    }

    /// <summary>Notes its creation steps, with the pose it had at each, into the list its template gives it.</summary>
    private sealed class StepLog : Behaviour
    {
        /// <summary>
        /// Must be set when the component is built, as Logged does, because the callbacks write to
        /// it without a null check.
        /// </summary>
        public List<string> Log = null!;
        protected internal override void Awake() => Log.Add("awake " + Transform.Position.X);
        protected internal override void OnEnable() => Log.Add("enable " + Transform.Position.X);
        protected internal override void Start() => Log.Add("start " + Transform.Position.X);
    }

    /// <summary>
    /// Each call gives a new template, so its counts start at zero; all its copies write to the
    /// list passed in.
    /// </summary>
    private static Template Logged(List<string> log) => new("logged", () =>
    {
        var o = new SceneObject("logged");
        o.AddComponent(new StepLog { Log = log });
        return o;
    });

    [Fact]
    public void Reserved_copies_wait_uncreated_and_are_created_where_they_are_first_handed_out()
    {
        var log = new List<string>();
        var template = Logged(log);
        var world = TestWorld.Create();
        world.Pool.Reserve(template, 3);
        world.Step(1 / 60f);

        // Reserved copies exist and count as made and free, but even after a step none has run
        // Awake.
        Assert.Empty(log);
        Assert.Equal(3, world.Pool.MadeCount(template));
        Assert.Equal(3, world.Pool.FreeCount(template));
        Assert.Equal(0, world.Pool.LiveCount);

        var a = Pool.Spawn(template, new Vector3(5, 0, 0));
        world.Step(1 / 60f);
        // All three callbacks see X = 5, so the reserved copy was moved before its Awake ran.
        Assert.Equal(["awake 5", "enable 5", "start 5"], log);
        // Still 3: the spawn used a reserved copy and made no new one.
        Assert.Equal(3, world.Pool.MadeCount(template));

        // Given back and handed out again: enabled only, as any reused copy.
        Pool.Despawn(a);
        log.Clear();
        Assert.Same(a, Pool.Spawn(template, new Vector3(7, 0, 0)));
        Assert.Equal(["enable 7"], log);
    }

    [Fact]
    public void Spawns_past_a_reservation_still_get_copies_and_are_counted_beyond_it()
    {
        var template = Logged(new List<string>());
        var world = TestWorld.Create();
        world.Pool.Reserve(template, 2);
        world.Pool.Reserve(template, 1);   // never lowers what was reserved or made
        var copies = new HashSet<SceneObject>();
        // Two spawns use up the reservation and the third needs a new copy. The set counts
        // distinct objects, so handing one out twice would leave fewer than three.
        for (int i = 0; i < 3; i++) copies.Add(Pool.Spawn(template, Vector3.Zero));

        Assert.Equal(3, copies.Count);
        Assert.All(copies, c => Assert.True(c.ActiveSelf));
        Assert.Equal(2, world.Pool.ReservedCount(template));
        Assert.Equal(2, world.Pool.ReservedTotal);
        // Three copies made less two reserved leaves one beyond the reservation.
        Assert.Equal(1, world.Pool.BeyondReserve);
        Assert.Equal(3, world.Pool.CopyCount);
    }
}
