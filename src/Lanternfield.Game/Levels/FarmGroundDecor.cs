using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.Randomness;
using Lanternfield.Engine.Rendering;
using Lanternfield.Game.Models;
using static Lanternfield.Game.Models.ModelParts;

namespace Lanternfield.Game.Levels;

/// <summary>
/// Life on the ground, worked out from what the level holds rather than from fixed spots: patches of
/// lighter and deeper grass, tufts and flowers scattered by a seeded noise, worn paths between the
/// fields, the stations, the sell area and the gates, and gate posts over the fence gaps. Decoration only:
/// nothing here collides, and it draws on a hash of the level's seed, never on the world's random stream.
/// Everything is a static renderer, so it can be merged with the rest of the still scenery.
/// </summary>
public static class FarmGroundDecor
{
    public const string Name = "GroundDecor";
    public const string PatchName = "Patch", TuftName = "Tuft", FlowerName = "Flower";
    public const float PathWidth = 1.3f;
    public const int Tufts = 150, Flowers = 60;

    private readonly record struct Area(Vector2 Min, Vector2 Max)
    {
        public bool Contains(Vector2 p, float margin) =>
            p.X > Min.X - margin && p.X < Max.X + margin && p.Y > Min.Y - margin && p.Y < Max.Y + margin;
    }

    private readonly record struct Segment(Vector2 A, Vector2 B)
    {
        public float Distance(Vector2 p)
        {
            var ab = B - A;
            float t = Math.Clamp(Vector2.Dot(p - A, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
            return Vector2.Distance(p, A + ab * t);
        }
    }

    /// <summary>A level's own seed, from its name, so each farm gets its own meadow and every start the same one.</summary>
    public static uint SeedOf(string levelName)
    {
        uint h = 2166136261u;
        foreach (char c in levelName) h = (h ^ c) * 16777619u;
        return h;
    }

    public static SceneObject? Build(World world, uint seed = 0)
    {
        var ground = world.Objects.FindByName(FarmNames.Ground);
        if (ground is null) return null;
        var root = new SceneObject(Name);
        var half = new Vector2(ground.Transform.LocalScale.X, ground.Transform.LocalScale.Z) * 0.5f - new Vector2(1.2f);

        var keepOut = new List<Area>();
        AddSoil(world, FarmNames.AreaGrass, keepOut);
        AddSoil(world, FarmNames.AreaApple, keepOut);
        foreach (var name in (string[])[FarmNames.SellArea, FarmNames.WoodArea, FarmNames.DiscardArea, FarmNames.StationCharacter,
                     FarmNames.StationAxe, FarmNames.StationTorch, FarmNames.StationTruck, FarmNames.StackPlaces])
            AddBounds(world.Objects.FindByName(name), keepOut);
        if (world.Objects.FindByName(FarmNames.Road) is { } road)
            for (int i = 0; i < road.Transform.ChildCount; i++)
                AddMesh(road.Transform.GetChild(i), keepOut);

        var paths = Paths(world);
        // Thin boxes stacked a hair apart under the soil's top (0.02), so nothing fights for depth.
        float y = 0.001f;
        GrassPatches(root.Transform, half, keepOut, seed, ref y);
        for (int i = 0; i < paths.Count; i++) PathStrip(root.Transform, paths[i], i, seed, ref y);
        Scatter(root.Transform, half, keepOut, paths, seed);
        Gate(world, root.Transform, FarmNames.GateForest);
        Gate(world, root.Transform, FarmNames.GateOrchard);
        // Lamps where the player works after dark: beside the workbench and at both ends of the sell pad.
        Lamp(world, root.Transform, FarmNames.WoodArea, new Vector3(2.2f, 0, -0.6f), 180f);
        Lamp(world, root.Transform, FarmNames.SellArea, new Vector3(-4.3f, 0, 0.4f), 180f);
        Lamp(world, root.Transform, FarmNames.SellArea, new Vector3(4.3f, 0, 0.4f), 180f);
        return root;
    }

    /// <summary>
    /// Patches of three other greens, each a few overlapping wavy shapes turned and stretched apart so the
    /// outline is ragged; the shade is chosen by a slow noise so neighbouring patches agree and the field
    /// reads as one meadow with lighter and deeper stretches.
    /// </summary>
    private static void GrassPatches(Transform root, Vector2 half, List<Area> keepOut, uint seed, ref float y)
    {
        Color[] shades = [Palette.GrassLight, Palette.GrassDeep, Palette.GrassDry];
        var offset = NoiseOffset(seed, 1);
        for (int i = 0; i < 26; i++)
        {
            var p = new Vector2(Lerp(-half.X, half.X, Hash(i, 11, seed)), Lerp(-half.Y, half.Y, Hash(i, 12, seed)));
            if (Inside(keepOut, p, 2f)) continue;
            float n = 0.5f + 0.5f * Noise.Perlin(p.X * 0.07f + offset.X, p.Y * 0.07f + offset.Y);
            var shade = shades[Math.Clamp((int)(n * shades.Length), 0, shades.Length - 1)];
            float size = Lerp(3f, 6.5f, Hash(i, 13, seed));
            for (int k = 0; k < 3; k++)
            {
                float a = MathF.Tau * Hash(i * 3 + k, 14, seed);
                var at = p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * size * 0.35f * k;
                float d = size * Lerp(0.6f, 1.05f, Hash(i * 3 + k, 15, seed));
                float stretch = Lerp(0.6f, 1f, Hash(i * 3 + k, 16, seed));
                Mesh(root, PatchName, Primitive.Patch, shade, new(at.X, y, at.Y), new(d, 1f, d * stretch), new(0, 360f * Hash(i * 3 + k, 17, seed), 0));
                y += 0.00018f;
            }
        }
    }

    /// <summary>A worn strip along <paramref name="s"/>, bent once in the middle so it does not look ruled.</summary>
    private static void PathStrip(Transform root, Segment s, int i, uint seed, ref float y)
    {
        var d = s.B - s.A;
        var side = Vector2.Normalize(new Vector2(-d.Y, d.X));
        var mid = (s.A + s.B) * 0.5f + side * Lerp(-0.8f, 0.8f, Hash(i, 21, seed));
        Strip(root, s.A, mid, y);
        Strip(root, mid, s.B, y + 0.0002f);
        y += 0.0004f;
    }

    private static void Strip(Transform root, Vector2 a, Vector2 b, float y)
    {
        var d = b - a;
        float length = d.Length() + PathWidth * 0.6f;
        float yaw = MathF.Atan2(d.X, d.Y) * MathUtil.Rad2Deg;
        var at = (a + b) * 0.5f;
        Mesh(root, "Path", Primitive.Box, Palette.Path, new(at.X, y - 0.005f, at.Y), new(PathWidth, 0.01f, length), new(0, yaw, 0));
    }

    /// <summary>Tufts and flowers where a finer noise is high, kept off the fields, pads and paths.</summary>
    private static void Scatter(Transform root, Vector2 half, List<Area> keepOut, List<Segment> paths, uint seed)
    {
        // Each petal colour with a heart that stands out from it.
        Color[] petals = [Palette.FlowerWhite, Palette.FlowerYellow, Palette.FlowerPink, Palette.FlowerBlue];
        Color[] hearts = [Palette.FlowerYellow, Palette.FlowerOrange, Palette.FlowerYellow, Palette.FlowerWhite];
        var offset = NoiseOffset(seed, 2);
        int tufts = 0, blooms = 0;
        for (int i = 0; i < 1400 && (tufts < Tufts || blooms < Flowers); i++)
        {
            var p = new Vector2(Lerp(-half.X, half.X, Hash(i, 31, seed)), Lerp(-half.Y, half.Y, Hash(i, 32, seed)));
            float n = 0.5f + 0.5f * Noise.Perlin(p.X * 0.18f + offset.X, p.Y * 0.18f + offset.Y);
            if (n < 0.52f || Inside(keepOut, p, 0.6f) || NearPath(paths, p, PathWidth)) continue;
            float yaw = 360f * Hash(i, 33, seed);
            if (Hash(i, 34, seed) < 0.62f)
            {
                if (tufts >= Tufts) continue;
                tufts++;
                float h = Lerp(0.4f, 0.62f, Hash(i, 35, seed));
                float w = Lerp(0.7f, 1f, Hash(i, 38, seed));
                var c = Hash(i, 36, seed) < 0.5f ? Palette.TuftLight : Palette.TuftDeep;
                Mesh(root, TuftName, Primitive.Tuft, c, new(p.X, h * 0.5f, p.Y), new(w, h, w), new(0, yaw, 0));
            }
            else
            {
                if (blooms >= Flowers) continue;
                blooms++;
                int k = (int)(Hash(i, 37, seed) * petals.Length) % petals.Length;
                // One to three heads of one colour together, as flowers grow.
                int heads = 1 + (int)(Hash(i, 40, seed) * 3f);
                for (int j = 0; j < heads; j++)
                {
                    float a = MathF.Tau * Hash(i * 3 + j, 41, seed);
                    var at = p + (j == 0 ? Vector2.Zero : new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.42f);
                    float d = Lerp(0.38f, 0.52f, Hash(i * 3 + j, 39, seed));
                    float turn = yaw + 47f * j;
                    // Cupped petals a little off the ground, the heart turned between them and sitting on their middle.
                    Mesh(root, FlowerName, Primitive.Flower, petals[k], new(at.X, 0.07f, at.Y), new(d, 0.06f, d), new(0, turn, 0));
                    Mesh(root, FlowerName + "Heart", Primitive.Flower, hearts[k], new(at.X, 0.078f, at.Y), new(d * 0.36f, 0.02f, d * 0.36f), new(0, turn + 36f, 0));
                }
            }
        }
    }

    private static void Lamp(World world, Transform root, string nextTo, Vector3 offset, float yaw)
    {
        if (world.Objects.FindByName(nextTo) is not { } o) return;
        var lamp = PropModels.Lamp(root, nextTo + "Lamp");
        lamp.Transform.Position = o.Transform.Position with { Y = 0 } + offset;
        lamp.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
    }

    /// <summary>Tall posts and a beam over a fence gap, so the way into a dark area can be seen from afar.</summary>
    private static void Gate(World world, Transform root, string name)
    {
        var gate = world.Objects.FindByName(name);
        if (gate?.GetComponent<BoxCollider>() is not { } box) return;
        var at = gate.Transform.Position with { Y = 0 };
        float w = box.Size.X * 0.5f + 0.15f;
        var o = Node(root, name + "Posts", at);
        var t = o.Transform;
        Mesh(t, "PostLeft", Primitive.Box, Palette.WoodDark, new(-w, 1.15f, 0), new(0.32f, 2.3f, 0.32f), shadow: true);
        Mesh(t, "PostRight", Primitive.Box, Palette.WoodDark, new(w, 1.15f, 0), new(0.32f, 2.3f, 0.32f), shadow: true);
        Mesh(t, "Beam", Primitive.Box, Palette.Wood, new(0, 2.3f, 0), new(w * 2f + 0.7f, 0.26f, 0.34f));
        Mesh(t, "Sign", Primitive.Box, Palette.Apple, new(0, 1.95f, -0.05f), new(1.3f, 0.34f, 0.08f));
    }

    /// <summary>From the start through the fields, the workbench and both gates, and on to the stations and the sell pad.</summary>
    private static List<Segment> Paths(World world)
    {
        var nodes = new List<Vector2>();
        Vector2? P(string name) => world.Objects.FindByName(name) is { } o ? Flat(o.Transform.Position) : null;
        Vector2? Front(string name, float dz) => P(name) is { } p ? p + new Vector2(0, dz) : null;
        var wheat = Front(FarmNames.AreaGrass + FarmNames.SoilSuffix, -4.6f);
        var bench = Front(FarmNames.WoodArea, -1.8f);
        var forest = Front(FarmNames.GateForest, -0.5f);
        var orchard = Front(FarmNames.GateOrchard, -0.5f);
        var stations = Centroid(P(FarmNames.StationCharacter), P(FarmNames.StationTruck));
        var stationsFront = stations is { } st ? st + new Vector2(0, 2.2f) : (Vector2?)null;
        var sell = Front(FarmNames.SellArea, 2.2f);
        var hub = new Vector2(FarmLevel.PlayerStart.X, FarmLevel.PlayerStart.Z);
        var segments = new List<Segment>();
        void Link(Vector2? a, Vector2? b)
        {
            if (a is { } x && b is { } y && Vector2.Distance(x, y) > 1f) segments.Add(new Segment(x, y));
        }
        Link(hub, wheat);
        // Round the wheat field's west side to the workbench, which stands north of it.
        if (wheat is { } w && bench is { } b && Bounds(world, FarmNames.AreaGrass) is { } field)
        {
            var corner = new Vector2(field.Min.X - 1.2f, w.Y);
            var up = new Vector2(field.Min.X - 1.2f, b.Y);
            Link(w, corner);
            Link(corner, up);
            Link(up, b);
        }
        else Link(wheat, bench);
        Link(bench, forest);
        Link(hub, stationsFront);
        Link(hub, sell);
        Link(sell, orchard);
        return segments;
    }

    private static Area? Bounds(World world, string area)
    {
        var list = new List<Area>(1);
        AddSoil(world, area, list);
        return list.Count > 0 ? list[0] : null;
    }

    private static Vector2? Centroid(Vector2? a, Vector2? b) => a is { } x && b is { } y ? (x + y) * 0.5f : a ?? b;

    private static void AddSoil(World world, string area, List<Area> keepOut)
    {
        if (world.Objects.FindByName(area + FarmNames.SoilSuffix) is not { } soil) return;
        if (soil.Transform.Find("Soil") is { } mesh) AddMesh(mesh, keepOut);
    }

    private static void AddMesh(Transform mesh, List<Area> keepOut)
    {
        var c = Flat(mesh.Position);
        var s = new Vector2(mesh.LocalScale.X, mesh.LocalScale.Z) * 0.5f;
        keepOut.Add(new Area(c - s, c + s));
    }

    private static void AddBounds(SceneObject? o, List<Area> keepOut)
    {
        if (o is null) return;
        var c = Flat(o.Transform.Position);
        if (o.GetComponent<BoxCollider>() is { } box)
        {
            var s = new Vector2(box.Size.X, box.Size.Z) * 0.5f;
            c += new Vector2(box.Center.X, box.Center.Z);
            keepOut.Add(new Area(c - s, c + s));
        }
        else if (o.GetComponent<CapsuleCollider>() is { } zone)
            keepOut.Add(new Area(c - new Vector2(zone.Radius), c + new Vector2(zone.Radius)));
        else
        {
            // A group of places: keep the ground under all its children clear.
            for (int i = 0; i < o.Transform.ChildCount; i++)
            {
                var p = Flat(o.Transform.GetChild(i).Position);
                keepOut.Add(new Area(p - new Vector2(1f), p + new Vector2(1f)));
            }
        }
    }

    private static bool Inside(List<Area> areas, Vector2 p, float margin)
    {
        for (int i = 0; i < areas.Count; i++)
            if (areas[i].Contains(p, margin)) return true;
        return false;
    }

    private static bool NearPath(List<Segment> paths, Vector2 p, float distance)
    {
        for (int i = 0; i < paths.Count; i++)
            if (paths[i].Distance(p) < distance) return true;
        return false;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where in the noise this seed's meadow lies, so a new seed moves the high spots too.</summary>
    private static Vector2 NoiseOffset(uint seed, int salt) => new(3.1f + 97f * Hash(salt, 91, seed), 7.7f + 97f * Hash(salt, 92, seed));

    private static float Hash(int i, int salt, uint seed)
    {
        uint h = (uint)(i * 374761393 + salt * 668265263) ^ (seed * 2654435761u);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
