using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.Rendering;
using Lanternfield.Game.Models;
using static Lanternfield.Game.Models.ModelParts;

namespace Lanternfield.Game.Levels;

/// <summary>Straight fence runs along x or z: posts, two rails and one solid collider box.</summary>
public static class FenceBuilder
{
    public const float Height = 1.2f;
    public const float Thickness = 0.3f;
    private const float PostSpacing = 2f;

    /// <summary>A fence from <paramref name="from"/> to <paramref name="to"/> on the ground; the two ends share x or z.</summary>
    public static SceneObject Line(Transform parent, string name, Vector2 from, Vector2 to)
    {
        var mid = (from + to) * 0.5f;
        var d = to - from;
        float length = d.Length();
        bool alongX = MathF.Abs(d.X) >= MathF.Abs(d.Y);
        var o = Node(parent, name, new Vector3(mid.X, 0, mid.Y));
        var size = alongX ? new Vector3(length, Height, Thickness) : new Vector3(Thickness, Height, length);

        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0, Height * 0.5f, 0);

        var railScale = alongX ? new Vector3(length, 0.14f, 0.1f) : new Vector3(0.1f, 0.14f, length);
        Mesh(o.Transform, "RailLow", Primitive.Box, Palette.FencePost, new(0, 0.45f, 0), railScale);
        Mesh(o.Transform, "RailHigh", Primitive.Box, Palette.FencePost, new(0, 0.9f, 0), railScale);

        int posts = Math.Max(2, (int)MathF.Round(length / PostSpacing) + 1);
        var dir = alongX ? Vector3.UnitX : Vector3.UnitZ;
        for (int i = 0; i < posts; i++)
        {
            float along = -length * 0.5f + length * i / (posts - 1);
            Mesh(o.Transform, "Post", Primitive.Box, Palette.FencePost, dir * along + new Vector3(0, 0.55f, 0), new(0.2f, 1.1f, 0.2f));
        }
        return o;
    }

    /// <summary>
    /// A fence around the rectangle [minX, maxX]×[minZ, maxZ] with a gap of <paramref name="gap"/> on the
    /// south side centred at <paramref name="gapX"/>.
    /// </summary>
    public static void Pen(Transform parent, string name, float minX, float maxX, float minZ, float maxZ, float gapX, float gap)
    {
        Line(parent, name + "_North", new(minX, maxZ), new(maxX, maxZ));
        Line(parent, name + "_West", new(minX, minZ), new(minX, maxZ));
        Line(parent, name + "_East", new(maxX, minZ), new(maxX, maxZ));
        float g0 = gapX - gap * 0.5f, g1 = gapX + gap * 0.5f;
        if (g0 > minX) Line(parent, name + "_SouthWest", new(minX, minZ), new(g0, minZ));
        if (g1 < maxX) Line(parent, name + "_SouthEast", new(g1, minZ), new(maxX, minZ));
    }
}
