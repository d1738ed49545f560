/*
 * Asks the physics world which colliders a sphere touches and what a ray meets first. Each test
 * places colliders of default size, queries without running a step, and checks the answer against
 * distances that can be worked out by hand. The default shapes reach 0.5 from their centre
 * sideways, which is where most of the numbers come from.
 */
using System.Numerics;
using Lanternfield.Engine.Physics;
using static Lanternfield.Engine.Tests.Physics.PhysicsFixture;

namespace Lanternfield.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void OverlapSphere_filters_by_layer_includes_triggers_and_skips_switched_off_colliders()
    {
        using var world = NewWorld();
        var crop = Add<SphereCollider>("Crop", new Vector3(1, 0, 0), trigger: true);
        crop.SceneObject.Layer = 8;
        var tree = Add<BoxCollider>("Tree", new Vector3(-1, 0, 0));
        tree.SceneObject.Layer = 9;
        var hidden = Add<SphereCollider>("Hidden", Vector3.Zero);
        hidden.SceneObject.Layer = 8;
        hidden.SceneObject.SetActive(false);
        var disabled = Add<SphereCollider>("Disabled", Vector3.Zero);
        disabled.SceneObject.Layer = 8;
        disabled.Enabled = false;
        Add<SphereCollider>("Far", new Vector3(9, 0, 0)).SceneObject.Layer = 8;

        // The list starts with the tree in it, which the crop mask excludes; finding the crop
        // alone afterwards proves the query empties the list first.
        var results = new List<Collider> { tree };
        var cropsOnly = new LayerMask(1 << 8);
        Assert.Equal(1, world.Physics.OverlapSphere(Vector3.Zero, 1f, cropsOnly, results));
        Assert.Same(crop, Assert.Single(results));
        Assert.Equal(2, world.Physics.OverlapSphere(Vector3.Zero, 1f, new LayerMask((1 << 8) | (1 << 9)), results));
        Assert.Equal(new[] { "Crop", "Tree" }, results.Select(c => c.Name));

        Assert.True(world.Physics.CheckSphere(Vector3.Zero, 1f, cropsOnly));
        Assert.False(world.Physics.CheckSphere(Vector3.Zero, 1f, new LayerMask(1 << 3)));
        // Crop and Tree begin 0.5 from the origin, out of reach of 0.4. Hidden and Disabled sit
        // right on it and would be found if they counted.
        Assert.False(world.Physics.CheckSphere(Vector3.Zero, 0.4f, LayerMask.Everything));

        hidden.SceneObject.SetActive(true);
        Assert.True(world.Physics.CheckSphere(Vector3.Zero, 0.4f, cropsOnly));
    }

    [Fact]
    public void Raycast_returns_the_nearest_hit_of_any_shape()
    {
        using var world = NewWorld();
        var capsule = Add<CapsuleCollider>("Capsule", new Vector3(0, 0, 4));
        Add<BoxCollider>("Box", new Vector3(0, 0, 8));
        var zone = Add<SphereCollider>("Zone", new Vector3(0, 0, 12), trigger: true);
        // The direction has length 2 on purpose: the hit distance must still come out in world
        // units, 4 - 0.5 = 3.5.
        var ray = new Ray(Vector3.Zero, new Vector3(0, 0, 2));

        Assert.True(world.Physics.Raycast(ray, out var hit, 100, LayerMask.Everything));
        Assert.Same(capsule, hit.Collider);
        Assert.Equal(3.5f, hit.Distance, 4);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        capsule.SceneObject.Layer = 4;
        Assert.True(world.Physics.Raycast(ray, out hit, 100, ~(1 << 4)));
        Assert.Equal("Box", hit.Collider.Name);
        Assert.Equal(new Vector3(0, 0, 7.5f), hit.Point);

        // The box's near face is at 7.5, just past the limit of 7, and the capsule is masked out.
        Assert.False(world.Physics.Raycast(ray, out _, 7f, ~(1 << 4)));

        // From the far side the trigger comes first, its surface at 12.5 being 7.5 from the start:
        // rays hit triggers too.
        Assert.True(world.Physics.Raycast(new Ray(new Vector3(0, 0, 20), -Vector3.UnitZ), out hit, 100, LayerMask.Everything));
        Assert.Same(zone, hit.Collider);
        Assert.Equal(7.5f, hit.Distance, 4);
    }

    [Fact]
    public void Raycast_ignores_a_collider_around_its_origin_and_hits_a_capsule_side()
    {
        using var world = NewWorld();
        // The ray would leave this sphere at about x = 3, before the capsule's side at 5 - 0.5 =
        // 4.5, so a hit on its inside would win if it counted.
        Add<SphereCollider>("Around", Vector3.Zero, trigger: true).Radius = 3;
        var capsule = Add<CapsuleCollider>("Capsule", new Vector3(5, 0, 0));
        Assert.True(world.Physics.Raycast(new Ray(new Vector3(0, 0.2f, 0), Vector3.UnitX), out var hit, 10, LayerMask.Everything));
        Assert.Same(capsule, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(Vector3.UnitX * -1, hit.Normal);
    }
}
