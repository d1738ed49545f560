using System.Numerics;
using Lanternfield.Engine.Physics;
using static Lanternfield.Engine.Tests.Physics.PhysicsFixture;

namespace Lanternfield.Engine.Tests.Physics;

/// <summary>
/// A night's pieces come down on a floor of tiles, each lying where two tiles meet: more contacts at once than
/// the world has seen before. The contact lists have room for that from the start, so the pile grows nothing.
/// </summary>
public class PileAllocationTests
{
    private static List<RigidBody> DropOnTileSeams(World world, int bodies)
    {
        for (int i = 0; i < 8; i++)
            for (int j = 0; j < 8; j++)
                Add<BoxCollider>($"Tile{i}.{j}", new Vector3(2 * i - 7, -0.5f, 2 * j - 7)).Size = new Vector3(2, 1, 2);
        var placed = new List<RigidBody>();
        for (int k = 0; k < bodies; k++)
        {
            // Each a little higher than the last, so they land one after another.
            var piece = Add<SphereCollider>($"Piece{k}", new Vector3(2 * (k % 7) - 6, 1 + 0.08f * k, 2 * (k / 7) - 7));
            piece.Radius = 0.3f;
            placed.Add(piece.SceneObject.AddComponent<RigidBody>());
        }
        return placed;
    }

    [Fact]
    public void Pieces_landing_one_after_another_on_tile_seams_allocate_nothing_as_the_pile_grows()
    {
        // A first pile pays for the code's first run.
        using (var first = NewWorld())
        {
            DropOnTileSeams(first, 48);
            first.Tick(300);
        }
        using var world = NewWorld();
        var pieces = DropOnTileSeams(world, 48);
        world.Tick();

        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Tick(299);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Two tiles under each: twice as many contacts as pieces, more than the lists' old room.
        Assert.All(pieces, p => Assert.InRange(p.Transform.Position.Y, 0.29f, 0.31f));
        Assert.Equal(pieces.Count, world.Physics.RestingBodyCount);
        Assert.Equal(0, allocated);
    }
}
