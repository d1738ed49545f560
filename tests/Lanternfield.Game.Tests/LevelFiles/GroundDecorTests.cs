/*
 * Starts the real farm through FarmRun and checks the meadow that FarmGroundDecor lays on it. Both
 * tests go through Layout, which turns a decoration root into plain tuples that can be compared or
 * filtered by object name. One test rebuilds the decoration in the same world from seeds and
 * compares the results; the other checks counts and shapes, then measures flowers and tufts
 * against the soil, the sell pad and the station circles.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Rendering;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Tests.HarvestLoop;

namespace Lanternfield.Game.Tests.LevelFiles;

/// <summary>The real farm's meadow: laid out by the level's seed, the same every start, and kept off what the player works on.</summary>
public class GroundDecorTests
{
    /// <summary>
    /// Tuples compare by value, so two layouts are equal only if names, shapes, places and scales
    /// match in the same order. Position is in world space, while the scale is local to each
    /// object.
    /// </summary>
    private static List<(string Name, Primitive Primitive, Vector3 Position, Vector3 Scale)> Layout(SceneObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        return renderers.Select(r => (r.SceneObject.Name, r.Primitive, r.Transform.Position, r.Transform.LocalScale)).ToList();
    }

    [Fact]
    public void The_same_seed_lays_the_same_meadow_and_another_seed_another()
    {
        using var r = new FarmRun();
        var built = r.Find(FarmGroundDecor.Name);
        // Built beside the farm's own meadow, so the comparison also pins that the running farm
        // takes its seed from the name "Farm".
        var again = FarmGroundDecor.Build(r.World, FarmGroundDecor.SeedOf("Farm"))!;
        var other = FarmGroundDecor.Build(r.World, FarmGroundDecor.SeedOf("Deep Woods"))!;

        var first = Layout(built);
        Assert.Equal(first, Layout(again));
        var flowersHere = first.Where(d => d.Name == FarmGroundDecor.FlowerName).Select(d => d.Position).ToHashSet();
        var flowersThere = Layout(other).Where(d => d.Name == FarmGroundDecor.FlowerName).Select(d => d.Position).ToList();
        Assert.NotEmpty(flowersThere);
        // Compares exact positions: one flower shared by both seeds, to the last bit, fails the
        // test.
        Assert.DoesNotContain(flowersThere, flowersHere.Contains);
    }

    [Fact]
    public void Flowers_tufts_and_patches_are_our_decoration_meshes_and_none_lies_on_a_field_or_a_pad()
    {
        using var r = new FarmRun();
        var decor = Layout(r.Find(FarmGroundDecor.Name));
        var flowers = decor.Where(d => d.Name == FarmGroundDecor.FlowerName).ToList();
        var tufts = decor.Where(d => d.Name == FarmGroundDecor.TuftName).ToList();
        var patches = decor.Where(d => d.Name == FarmGroundDecor.PatchName).ToList();

        Assert.Equal(FarmGroundDecor.Tufts, tufts.Count);
        // The flower count may vary from the constant up to three times it, whereas tufts must
        // match theirs exactly.
        Assert.InRange(flowers.Count, FarmGroundDecor.Flowers, FarmGroundDecor.Flowers * 3);
        Assert.NotEmpty(patches);
        Assert.All(flowers, f => Assert.Equal(Primitive.Flower, f.Primitive));
        Assert.All(tufts, t => Assert.Equal(Primitive.Tuft, t.Primitive));
        Assert.All(patches, p => Assert.Equal(Primitive.Patch, p.Primitive));
        // Patches are stretched and turned, so the overlapping copies never line up into a disc.
        Assert.Contains(patches, p => MathF.Abs(p.Scale.X - p.Scale.Z) > 0.5f);

        // Nothing grows on the soil of either field, on the sell pad or on a station circle.
        var keepOff = new[] { FarmNames.AreaGrass, FarmNames.AreaApple }
            .Select(n => r.Find(n + FarmNames.SoilSuffix).Transform.Find("Soil")!)
            .Select(s => (Centre: s.Position, Half: s.LocalScale * 0.5f)).ToList();
        // A half-size of 1 makes each pad a 2 by 2 square around its centre; height plays no part.
        foreach (var name in new[] { FarmNames.SellArea, FarmNames.StationCharacter, FarmNames.StationAxe, FarmNames.StationTorch, FarmNames.StationTruck })
            keepOff.Add((r.Find(name).Transform.Position, new Vector3(1f, 0, 1f)));
        // A piece lies on an area only when it is inside on both axes: 0.9 off a pad in X and 1.2
        // off in Z passes. Patches are left out of this check.
        foreach (var d in flowers.Concat(tufts))
            foreach (var (centre, half) in keepOff)
                Assert.False(MathF.Abs(d.Position.X - centre.X) < half.X && MathF.Abs(d.Position.Z - centre.Z) < half.Z,
                    $"{d.Name} at {d.Position} lies on the area at {centre}");
    }
}
