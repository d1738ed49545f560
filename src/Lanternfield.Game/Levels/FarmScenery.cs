/*
 * Lays a meadow slab, up to 64 trees and a fixed list of bushes under one root object. Positions,
 * sizes, shapes and turns come from constants or from Hash, so every build gives the same scenery.
 * Each use of Hash has its own salt, which keeps a tree's size, for example, from following its
 * position.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Rendering;
using Lanternfield.Game.Models;
using static Lanternfield.Game.Models.ModelParts;

namespace Lanternfield.Game.Levels;

/// <summary>Decoration with no gameplay: the meadow around the farm, a ring of pines, bushes.</summary>
public static class FarmScenery
{
    public const string Name = "Scenery";

    public static void Build()
    {
        var root = new SceneObject(Name).Transform;
        // The top lies at -0.56 + 0.5 = -0.06, just below the farm's ground at 0, so the two
        // surfaces don't coincide.
        Mesh(root, "Meadow", Primitive.Box, Palette.GrassOuter, new(0, -0.56f, 0), new(260, 1, 260));

        // A fixed hash, not the world's random stream: scenery must not shift gameplay randomness.
        for (int i = 0; i < 64; i++)
        {
            float side = i % 4;
            float along = -40 + 80 * Hash(i, 1);
            float depth = 35 + 14 * Hash(i, 2);
            var at = side switch
            {
                0 => new Vector3(along, 0, depth),
                1 => new Vector3(along, 0, -depth),
                2 => new Vector3(-depth, 0, along),
                _ => new Vector3(depth, 0, along),
            };
            // Only the east side can meet this test, since trees on the north and south sides
            // stand at least 35 from z 0.
            if (at.X > 30 && MathF.Abs(at.Z + 10) < 6) continue;   // keep the road clear
            float size = 0.9f + 0.6f * Hash(i, 3);
            float shape = Hash(i, 6);
            var tree = shape < 0.45f ? PlantModels.Tree(root, "Pine", size)
                : shape < 0.75f ? PlantModels.RoundTree(root, "RoundTree", size)
                : PlantModels.Fir(root, "Fir", size);
            tree.Transform.LocalPosition = at;
            tree.Transform.LocalEulerAngles = new Vector3(0, 360 * Hash(i, 4), 0);
        }

        Vector3[] bushes =
        [
            new(-29, 0, -29), new(-26, 0, -30), new(29, 0, -29), new(-29, 0, 2), new(-29, 0, -8),
            new(29, 0, 4), new(29, 0, -20), new(-14, 0, -29), new(8, 0, -29), new(0, 0, 30),
            new(-3, 0, 9), new(6, 0, 8),
        ];
        for (int i = 0; i < bushes.Length; i++)
            PlantModels.Bush(root, "Bush", 0.8f + 0.5f * Hash(i, 5)).Transform.LocalPosition = bushes[i];
    }

    private static float Hash(int i, int salt)
    {
        uint h = (uint)(i * 374761393 + salt * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // Keeps 24 bits, which a float holds exactly, so the result stays in 0 to just under 1.
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
