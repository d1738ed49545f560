using System.Numerics;
using Lanternfield.Engine.Pooling;

namespace Lanternfield.Engine.Tests.Core;

public class PoolTests
{
    private sealed class PoseReader : Behaviour
    {
        public static readonly List<Vector3> Seen = new();
        public int Awakes;
        public int Starts;
        protected internal override void Awake() => Awakes++;
        protected internal override void OnEnable() => Seen.Add(Transform.Position);
        protected internal override void Start() => Starts++;
    }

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
        Assert.Equal(new[] { new Vector3(1, 2, 3), new Vector3(4, 5, 6) }, PoseReader.Seen);
        var reader = b.GetComponent<PoseReader>()!;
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
        Assert.Null(foreign.Transform.Parent);

        Pool.Spawn(s_piece, Vector3.Zero);
        Pool.Spawn(s_piece, Vector3.One);
        Pool.DespawnAll();
        Assert.Equal(2, world.Pool.FreeCount(s_piece));
        Assert.Equal(0, world.Pool.LiveCount);
    }
}
