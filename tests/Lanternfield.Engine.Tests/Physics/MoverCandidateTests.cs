using System.Numerics;
using Lanternfield.Engine.Physics;
using static Lanternfield.Engine.Tests.Physics.PhysicsFixture;

namespace Lanternfield.Engine.Tests.Physics;

/// <summary>
/// The character mover looks only at the solids near its move; it must end every move exactly where a walk
/// over every collider would have put it, deep pushes and carried colliders included.
/// </summary>
public class MoverCandidateTests
{
    private static (World World, CharacterMover Mover) Build(bool fullScan)
    {
        var world = NewWorld();
        world.Physics.FullMoverScan = fullScan;
        Add<BoxCollider>("Ground", new Vector3(0, -0.5f, 0)).Size = new Vector3(40, 1, 40);
        var rng = new Random(5);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        for (int i = 0; i < 60; i++)
        {
            var at = new Vector3(R(-12, 12), R(-0.3f, 1.2f), R(-12, 12));
            Collider c = (i % 4) switch
            {
                0 => Add<SphereCollider>($"Rock{i}", at),
                1 => Add<CapsuleCollider>($"Post{i}", at),
                _ => Add<BoxCollider>($"Crate{i}", at),
            };
            if (c is BoxCollider box)
            {
                box.Size = new Vector3(R(0.3f, 3), R(0.2f, 2), R(0.3f, 3));
                box.Transform.EulerAngles = new Vector3(R(-20, 20), R(0, 90), R(-20, 20));
            }
            if (c is SphereCollider sphere) sphere.Radius = R(0.2f, 1.2f);
            // Some are only triggers, or bodies the mover must not stand on as if they were static.
            if (i % 9 == 0) c.IsTrigger = true;
            if (i % 11 == 0) c.SceneObject.AddComponent<RigidBody>().UseGravity = false;
        }
        // A slab high above that the mover is dropped into: the push out of it leaves any box round the move and
        // lands it in a lid that only a walk beyond the move's own solids finds.
        Add<BoxCollider>("Slab", new Vector3(0, 9, 0)).Size = new Vector3(6, 4, 6);
        Add<BoxCollider>("Lid", new Vector3(0, 12.5f, 0)).Size = new Vector3(6, 1, 6);
        var o = new SceneObject("Character");
        o.Transform.Position = new Vector3(-10, 1, -10);
        var mover = o.AddComponent<CharacterMover>();
        mover.Radius = 0.4f;
        mover.Height = 1.8f;
        mover.Center = new Vector3(0, 0.9f, 0);
        // A collider it carries never blocks it.
        var carried = Add<BoxCollider>("Carried", o.Transform.Position + new Vector3(0.3f, 1, 0), parent: o.Transform);
        carried.Size = new Vector3(0.5f, 0.5f, 0.5f);
        return (world, mover);
    }

    [Fact]
    public void Moves_end_where_a_walk_over_every_collider_puts_them()
    {
        var (fullWorld, full) = Build(fullScan: true);
        var (fastWorld, fast) = Build(fullScan: false);
        using var _ = fullWorld;
        using var __ = fastWorld;

        for (int frame = 0; frame < 900; frame++)
        {
            float a = frame * 0.021f;
            var velocity = new Vector3(MathF.Cos(a) * (3 + frame % 7), 0, MathF.Sin(a * 1.3f) * 6);
            if (frame % 150 == 75)
            {
                // Dropped into the slab: a push of metres, far outside the move's own box.
                fullWorld.MakeCurrent();
                full.Transform.Position = new Vector3(0.5f, 8.2f, 0.5f);
                fastWorld.MakeCurrent();
                fast.Transform.Position = new Vector3(0.5f, 8.2f, 0.5f);
            }
            fullWorld.MakeCurrent();
            bool g1 = fullWorld.Physics.MoveCharacter(full, velocity, Dt);
            fastWorld.MakeCurrent();
            bool g2 = fastWorld.Physics.MoveCharacter(fast, velocity, Dt);
            Assert.Equal(g1, g2);
            var p1 = full.Transform.Position;
            var p2 = fast.Transform.Position;
            Assert.True(Bits(p1) == Bits(p2), $"frame {frame}: {p1} and {p2}");
            Assert.True(BitConverter.SingleToInt32Bits(full.VerticalSpeed) == BitConverter.SingleToInt32Bits(fast.VerticalSpeed), $"frame {frame}");
            fullWorld.Tick();
            fastWorld.Tick();
        }
    }

    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}
