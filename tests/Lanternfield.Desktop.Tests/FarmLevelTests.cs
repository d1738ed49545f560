/*
 * Loads the game's real scenes into a World without a window and checks the farm's layout:
 * positions, tags, layers, colliders, camera, light and models. The constructor loads the startup
 * scene and steps four frames, by which time the farm has to be the active scene, so each test
 * begins on a farm that is already built. Tests look objects up by name through Find, and the
 * fence tests collect solid boxes with SolidBoxesUnder and probe single points with Covered. The
 * store is in memory and the random seed is fixed, so runs do not depend on saved data.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.Randomness;
using Lanternfield.Engine.Rendering;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Models;

namespace Lanternfield.Desktop.Tests;

/// <summary>The farm's static scene, built headless from the game's build settings.</summary>
public sealed class FarmLevelTests : IDisposable
{
    private readonly World _world;

    public FarmLevelTests()
    {
        // The seed 1 is repeated in the random stream test, which compares against a new
        // SeededRandom(1); change both together.
        _world = new World(GameScenes.Build(), new InMemoryPreferenceStore(), new SeededRandom(1), new MemoryLogSink())
        {
            RethrowExceptions = true,
        };
        _world.Scenes.LoadImmediately(GameScenes.Startup);
        _world.StepFrames(4, 1 / 60f);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Throws on a missing object, so a renamed one fails with its name and callers need no null
    /// check.
    /// </summary>
    private SceneObject Find(string name) => _world.Objects.FindByName(name) ?? throw new Xunit.Sdk.XunitException("missing " + name);

    [Fact]
    public void Startup_opens_the_farm_within_its_first_frames()
    {
        Assert.Equal(GameScenes.Farm, _world.Scenes.ActiveIndex);
        Assert.Equal(3, _world.Scenes.Count);
    }

    [Fact]
    public void Ground_is_64_square_with_its_top_at_zero_on_the_ground_layer()
    {
        var ground = Find(FarmNames.Ground);
        Assert.Equal("Ground", ground.Tag);
        Assert.Equal(Layers.NameToLayer("Ground"), ground.Layer);
        Assert.Equal(8, Layers.NameToLayer("Ground"));
        Assert.Equal(9, Layers.NameToLayer("Torch"));
        Assert.Equal(10, Layers.NameToLayer("DarkArea"));
        var box = ground.GetComponent<BoxCollider>()!;
        Assert.False(box.IsTrigger);
        Assert.Equal(0f, box.WorldBounds.Max.Y, 4);
        // With the maximum at (32, 0, 32) this makes a slab 64 by 64 and 1 thick, whose upper face
        // is the walking height 0.
        AssertNear(new Vector3(-32, -1, -32), box.WorldBounds.Min);
        Assert.Equal(32f, box.WorldBounds.Max.X, 4);
        Assert.Equal(32f, box.WorldBounds.Max.Z, 4);
    }

    [Fact]
    public void Border_fence_is_closed_except_for_the_road_gap_on_the_east_side()
    {
        var fences = SolidBoxesUnder(FarmNames.Fences);
        // A step of 0.5 is exact in floating point, so the loop lands on both corners, -32 and 32,
        // and probes 129 points on each side.
        for (float s = -32; s <= 32; s += 0.5f)
        {
            Assert.True(Covered(fences, new(s, 0.5f, 32)), $"north gap at x {s}");
            Assert.True(Covered(fences, new(s, 0.5f, -32)), $"south gap at x {s}");
            Assert.True(Covered(fences, new(-32, 0.5f, s)), $"west gap at z {s}");
            // The ends are excluded: the fence must still cover z -13 and z -7, while the eleven
            // probes from -12.5 to -7.5 must be open.
            bool road = s > -13 && s < -7;
            // Comparing with != demands that exactly one of the two holds, covered or road, so a
            // blocked road fails as well as a hole elsewhere.
            Assert.True(Covered(fences, new(32, 0.5f, s)) != road, road ? $"road blocked at z {s}" : $"east gap at z {s}");
        }
    }

    [Theory]
    [InlineData(FarmNames.DarkForest, -21f, -18f)]
    [InlineData(FarmNames.DarkOrchard, 21f, 16f)]
    public void Dark_areas_are_fenced_triggers_with_a_4_unit_south_gap(string name, float centreX, float gateX)
    {
        var dark = Find(name);
        Assert.Equal("Dark", dark.Tag);
        Assert.Equal(Layers.NameToLayer("DarkArea"), dark.Layer);
        var box = dark.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        AssertNear(new Vector3(centreX, 1.5f, 21), box.WorldBounds.Center);
        AssertNear(new Vector3(9, 1.5f, 9), box.WorldBounds.Extents);

        var fence = SolidBoxesUnder(name + "Fence");
        // The south side lies at z 12, the centre 21 less the extent 9. The gate is not at the
        // area's middle: for the forest it is centred on x -18, so -19.9 and -16.1 must be open
        // and -20.3 and -15.7 closed, which brackets a 4-unit gap from -20 to -16.
        Assert.False(Covered(fence, new(gateX - 1.9f, 0.5f, 12)));
        Assert.False(Covered(fence, new(gateX + 1.9f, 0.5f, 12)));
        Assert.True(Covered(fence, new(gateX - 2.3f, 0.5f, 12)));
        Assert.True(Covered(fence, new(gateX + 2.3f, 0.5f, 12)));
        Assert.True(Covered(fence, new(centreX, 0.5f, 30)));
    }

    [Theory]
    [InlineData(FarmNames.StationCharacter, "UpgradeCharacter", -6f)]
    [InlineData(FarmNames.StationAxe, "UpgradeAxe", -2f)]
    [InlineData(FarmNames.StationTorch, "UpgradeTorch", 2f)]
    [InlineData(FarmNames.StationTruck, "UpgradeTruck", 6f)]
    public void Upgrade_stations_are_tagged_trigger_circles(string name, string tag, float x)
    {
        var station = Find(name);
        Assert.Equal(tag, station.Tag);
        Assert.Equal(new Vector3(x, 0, -12), station.Transform.Position);
        var zone = station.GetComponent<CapsuleCollider>()!;
        Assert.True(zone.IsTrigger);
        // The centres are 4 apart, so circles of radius 1.2 leave 1.6 between neighbours and a
        // player's position cannot lie in two of them.
        Assert.Equal(1.2f, zone.Radius);
    }

    [Theory]
    [InlineData(FarmNames.AreaGrass, -8f, 1f, 1.5f)]
    [InlineData(FarmNames.AreaApple, 21f, 16f, 2f)]
    public void Crop_areas_have_five_rows_at_their_row_centres(string name, float x, float firstZ, float step)
    {
        var area = Find(name).Transform;
        // Row i sits at firstZ + step * i, so the apple rows run 16, 18, 20, 22, 24. Rows are
        // found by prefix and index, which makes their names part of the contract.
        for (int i = 0; i < FarmNames.RowCount; i++)
        {
            var row = area.Find(FarmNames.RowPrefix + i);
            Assert.NotNull(row);
            var p = row.Position;
            Assert.Equal(x, p.X, 4);
            Assert.Equal(0f, p.Y, 4);
            Assert.Equal(firstZ + step * i, p.Z, 4);
        }
    }

    [Fact]
    public void Selling_side_sits_where_the_truck_road_expects_it()
    {
        var truck = Find(FarmNames.Truck);
        Assert.Equal("Truck", truck.Tag);
        Assert.Equal(new Vector3(14, 0, -10), truck.Transform.Position);
        Assert.Equal(new Vector3(52, 0, -10), Find(FarmNames.DeliveryPoint).Transform.Position);
        var sell = Find(FarmNames.SellArea).GetComponent<BoxCollider>()!;
        Assert.True(sell.IsTrigger);
        AssertNear(new Vector3(14, 1, -5), sell.WorldBounds.Center);
        // Extents are half sizes, so the zone spans x 10.5 to 17.5 and z -6.2 to -3.8, centred on
        // the truck's x.
        AssertNear(new Vector3(3.5f, 1, 1.2f), sell.WorldBounds.Extents);
        var places = Find(FarmNames.StackPlaces).Transform;
        for (int i = 0; i < 4; i++)
        {
            var p = places.Find("P" + i)!.Position;
            // The four places come out at x 11.6, 13.2, 14.8 and 16.4, symmetric about the truck's
            // x of 14.
            Assert.Equal(11.6f + 1.6f * i, p.X, 4);
            Assert.Equal(-0.3f, p.Y, 4);
            Assert.Equal(-7.6f, p.Z, 4);
        }
        Assert.Equal("Garbage", Find(FarmNames.DiscardArea).Tag);
        // The road past the gap has ground under it for anything that falls there.
        var roadGround = Find(FarmNames.RoadGround).GetComponent<BoxCollider>()!;
        // The ground must reach past the delivery point at x 52, well beyond the main ground's
        // edge at 32.
        Assert.True(roadGround.WorldBounds.Max.X >= 56);
        Assert.Equal(0f, roadGround.WorldBounds.Max.Y, 4);
    }

    [Fact]
    public void Main_camera_follows_the_player_pose_with_a_yaw_of_exactly_zero()
    {
        var camera = _world.Cameras.Main!;
        Assert.True(camera.SceneObject.CompareTag("MainCamera"));
        Assert.Equal(new Vector3(0, 13, -13), camera.Transform.Position);
        var euler = camera.Transform.LocalEulerAngles;
        // Pitch and yaw are compared without a tolerance. From a height of 13, a 55 degree
        // downward look meets the ground about 9.1 ahead, near z -3.9, which is close to the
        // player's start at z -4.
        Assert.Equal(55f, euler.X);
        Assert.Equal(0f, euler.Y);
        Assert.True(Vector3.Distance(new Vector3(0, 0, -4), Find(FarmNames.Player).Transform.Position) < 1e-3f);
    }

    [Fact]
    public void The_sun_and_ambient_start_at_the_day_colour()
    {
        var day = new Color(0.86f, 0.84f, 0.76f);
        Assert.Equal(day, _world.Rendering.AmbientLight);
        var sun = Find(FarmNames.Sun);
        var light = sun.GetComponent<Light>()!;
        Assert.Equal(LightKind.Directional, light.Kind);
        Assert.Equal(day, light.Color);
        Assert.Equal(new Vector3(50, -30, 0), sun.Transform.LocalEulerAngles);
    }

    [Fact]
    public void Character_model_arm_carries_the_hand_and_hides_wood_and_torch()
    {
        var model = Find(FarmNames.Player).Transform.Find(FarmNames.PlayerModel)!;
        var arm = model.Find("ArmRight")!;
        var hand = arm.Find("Hand")!;
        Assert.NotNull(hand.Find("Axe"));
        Assert.False(hand.Find("Wood")!.SceneObject.ActiveSelf);
        Assert.False(hand.Find("Torch")!.SceneObject.ActiveSelf);

        var before = hand.Position;
        arm.LocalEulerAngles = new Vector3(40, 0, 0);
        // Turning the arm by 40 degrees moves a point at distance r from the axis by 2r sin 20°,
        // about 0.68r. An unrotated arm therefore passes when the hand is more than about 0.44
        // from the axis, and a hand not parented to the arm would not move at all.
        Assert.True(Vector3.Distance(before, hand.Position) > 0.3f);
    }

    [Fact]
    public void Building_the_scenery_leaves_the_random_stream_untouched()
    {
        // The first value of a fresh stream matches the world's next value as long as loading and
        // the four frames drew nothing. Scenery that takes even one number from the world's stream
        // would shift what the game draws later.
        Assert.Equal(new SeededRandom(1).Value, _world.Random.Value);
    }

    [Fact]
    public void Composite_models_are_built_from_renderers_only()
    {
        using var scope = _world.BeginBuild();
        var parts = new List<MeshRenderer>();
        foreach (var root in new[]
                 {
                     PlantModels.Wheat(null), PlantModels.Apple(null), PlantModels.Tree(null), PropModels.Truck(null),
                     PropModels.Crate(null), PropModels.StationCircle(null, "Circle", Color.White), TorchModel.Build(null).Root,
                 })
        {
            // The list is shared between models, so it is emptied first; leftovers from the
            // previous model could otherwise satisfy the NotEmpty check.
            parts.Clear();
            root.GetComponentsInChildren(parts, includeInactive: true);
            Assert.NotEmpty(parts);
            Assert.All(parts, r => Assert.True(r.Color.A > 0));
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Triggers are dropped because they do not block movement. The NotEmpty check matters for the
    /// gap probes: with no boxes at all, "not covered" would hold everywhere and prove nothing.
    /// </summary>
    private List<BoxCollider> SolidBoxesUnder(string rootName)
    {
        var list = new List<BoxCollider>();
        Find(rootName).GetComponentsInChildren(list, includeInactive: true);
        list.RemoveAll(b => b.IsTrigger);
        Assert.NotEmpty(list);
        return list;
    }

    private static bool Covered(List<BoxCollider> boxes, Vector3 p)
    {
        foreach (var b in boxes)
        {
            var w = b.WorldBounds;
            // X and Z get 0.001 of slack so that a probe on the joint of two pieces, or right on
            // the outer edge at 32, is not lost to rounding. Y is exact, as the probes at 0.5 are
            // meant to be well inside the fence's height.
            if (p.X >= w.Min.X - 1e-3f && p.X <= w.Max.X + 1e-3f && p.Y >= w.Min.Y && p.Y <= w.Max.Y
                && p.Z >= w.Min.Z - 1e-3f && p.Z <= w.Max.Z + 1e-3f) return true;
        }
        return false;
    }
}
