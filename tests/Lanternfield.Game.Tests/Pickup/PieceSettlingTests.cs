/*
 * Checks what happens to a piece between being spawned and lying still: the random sideways
 * velocity it gets, the ground trigger that freezes it, and the fixed height set by Collectible.
 * The pool is part of the subject, because this set-up has to happen again on reuse and not just
 * on creation. The last test stands apart and covers how CollectibleProperties builds its id.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.Pooling;
using Lanternfield.Game.Harvest;
using Lanternfield.Game.Harvest.Pickup;
using Lanternfield.Game.Tests.Frame;

namespace Lanternfield.Game.Tests.Pickup;

public class PieceSettlingTests
{
    [Fact]
    public void EveryHandOutScattersAlongOneOfNineWholeNumberVelocitiesAndZeroIsAmongThem()
    {
        using var f = new PickupField();
        var seen = new HashSet<Vector3>();
        // If the nine velocities are equally likely, 200 draws miss one of them with a chance of
        // well under one in a billion, so comparing the full sets is stable.
        for (int i = 0; i < 200; i++)
        {
            var piece = Pool.Spawn(f.WheatPiece, new Vector3(0f, 5f, 0f), Quaternion.Identity);
            var body = piece.GetComponent<RigidBody>()!;
            Assert.False(body.IsKinematic);
            seen.Add(body.Velocity);
            // Handing the piece back lets the next spawn reuse it, so the velocity has to be drawn
            // on spawning and not once per instance.
            Pool.Despawn(piece);
        }
        var expected = new HashSet<Vector3>();
        for (int x = 0; x <= 2; x++)
            for (int z = 0; z <= 2; z++) expected.Add(new Vector3(x, 0f, z));
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void TouchingAGroundTriggerFreezesThePieceAndOtherTagsDoNot()
    {
        using var f = new PickupField();
        var piece = Pool.Spawn(f.WheatPiece, new Vector3(30f, 5f, 30f), Quaternion.Identity);
        var body = piece.GetComponent<RigidBody>()!;

        // The pond fills heights 3 to 4 and the floor 1 to 2, so a piece falling from 5 meets the
        // wrong tag first.
        var water = new SceneObject("Pond") { Tag = "Water" };
        water.Transform.Position = new Vector3(30f, 3.5f, 30f);
        water.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(4f, 1f, 4f) });
        var floor = new SceneObject("Floor") { Tag = "Ground" };
        floor.Transform.Position = new Vector3(30f, 1.5f, 30f);
        floor.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(4f, 1f, 4f) });

        while (piece.Transform.Position.Y > 3.2f) f.Step();
        // At about 3.2 the piece is already inside the pond, so its trigger has been entered by
        // now.
        Assert.False(body.IsKinematic);   // through the pond
        f.StepSeconds(1f);

        Assert.True(body.IsKinematic);
        float y = piece.Transform.Position.Y;
        // The range reaches into the slab because a falling piece moves a whole step at a time and
        // can stop somewhat below the surface at 2.
        Assert.InRange(y, 0.9f, 2.3f);
        f.StepSeconds(0.5f);
        // Exact equality is intended: a kinematic body without a flight must not drift at all.
        Assert.Equal(y, piece.Transform.Position.Y);
    }

    [Fact]
    public void CollectiblePutsThePieceAtGroundHeightOnEveryHandOut()
    {
        using var f = new FrameTestWorld();
        var template = new Template("Seed", () =>
        {
            var o = new SceneObject("Seed");
            o.AddComponent(new Collectible { _groundY = 0.2f });
            return o;
        });
        var first = Pool.Spawn(template, new Vector3(1f, 4f, 2f));
        // Only the height is replaced, 4 by 0.2; X and Z stay as passed to Spawn.
        Assert.Equal(new Vector3(1f, 0.2f, 2f), first.Transform.Position);
        Pool.Despawn(first);
        var again = Pool.Spawn(template, new Vector3(-3f, 9f, 5f));
        Assert.Same(first, again);
        Assert.Equal(new Vector3(-3f, 0.2f, 5f), again.Transform.Position);
    }

    /// <summary>
    /// The parts are joined with no separator and the number keeps its sign, so an empty name with
    /// -1 gives "-1".
    /// </summary>
    [Theory]
    [InlineData("crop", 3, "crop3")]
    [InlineData("WoodPiece", 12, "WoodPiece12")]
    [InlineData("", -1, "-1")]
    public void PropertiesJoinNameAndNumberIntoTheId(string name, int num, string id)
    {
        using var f = new FrameTestWorld();
        var props = new SceneObject("p").AddComponent(new CollectibleProperties { _name = name, _num = num, _wieght = 2.5f });
        Assert.Equal(id, props.Id);
        Assert.Equal(num, props.Num);
        Assert.Equal(2.5f, props.Wieght);
    }
}
