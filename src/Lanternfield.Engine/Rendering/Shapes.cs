using System.Numerics;

namespace Lanternfield.Engine.Rendering;

/// <summary>
/// The primitives as indexed meshes, centred on the origin in their unit volume: box 1³, sphere of diameter 1,
/// cylinder and cone of diameter 1 and height 1 (the cone's tip up), capsule of diameter 1 and height 2, plane
/// 1×1 facing up. Round shapes take their tessellation, so a renderer can spend fewer vertices on what is small
/// on screen; they share vertices along smooth surfaces and carry no texture coordinates (only the box and the
/// plane do).
/// </summary>
public static class Shapes
{
    public static MeshGeometry Box() => Box(1, 1);

    /// <summary>
    /// A box whose top is a grid of <paramref name="cellsX"/> × <paramref name="cellsZ"/> quads and whose sides are
    /// cut to match along their length, so light worked out per vertex can vary across a big floor. The bottom
    /// is a fan that meets the sides' cuts, with no inner vertices.
    /// </summary>
    public static MeshGeometry Box(int cellsX, int cellsZ)
    {
        if (cellsX < 1 || cellsZ < 1) throw new ArgumentOutOfRangeException(nameof(cellsX), "At least one cell each way.");
        var b = new MeshBuilder();
        Grid(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, cellsX, cellsZ);
        if (cellsX == 1 && cellsZ == 1) Grid(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, 1, 1);
        else Underside(b, cellsX, cellsZ);
        Grid(b, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, cellsZ, 1);
        Grid(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, cellsZ, 1);
        Grid(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, cellsX, 1);
        Grid(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, cellsX, 1);
        return b.Build();
    }

    /// <summary>The bottom as a fan from its centre to every cut along its rim, so it closes against cut sides.</summary>
    private static void Underside(MeshBuilder b, int cellsX, int cellsZ)
    {
        var down = -Vector3.UnitY;
        int centre = b.Vertex(new(0, -0.5f, 0), down, new(0.5f, 0.5f));
        int first = b.VertexCount;
        // Round the rim: along -z, +x, +z, -x edges in turn.
        for (int i = 0; i < cellsX; i++) Rim(b, (float)i / cellsX, 0);
        for (int j = 0; j < cellsZ; j++) Rim(b, 1, (float)j / cellsZ);
        for (int i = cellsX; i > 0; i--) Rim(b, (float)i / cellsX, 1);
        for (int j = cellsZ; j > 0; j--) Rim(b, 0, (float)j / cellsZ);
        int count = b.VertexCount - first;
        for (int k = 0; k < count; k++) b.Face(centre, first + k, first + (k + 1) % count);
    }

    private static void Rim(MeshBuilder b, float s, float t) => b.Vertex(new(s - 0.5f, -0.5f, t - 0.5f), -Vector3.UnitY, new(s, t));

    /// <summary>One face of the unit box, facing <paramref name="n"/>, cut <paramref name="cutsU"/> × <paramref name="cutsV"/>.</summary>
    private static void Grid(MeshBuilder b, Vector3 n, Vector3 u, Vector3 v, int cutsU, int cutsV)
    {
        int first = b.VertexCount;
        for (int j = 0; j <= cutsV; j++)
            for (int i = 0; i <= cutsU; i++)
            {
                float s = (float)i / cutsU, t = (float)j / cutsV;
                b.Vertex(n * 0.5f + u * (s - 0.5f) + v * (t - 0.5f), n, new(s, t));
            }
        int row = cutsU + 1;
        for (int j = 0; j < cutsV; j++)
            for (int i = 0; i < cutsU; i++)
            {
                int a = first + j * row + i;
                b.FaceQuad(a, a + 1, a + 1 + row, a + row);
            }
    }

    public static MeshGeometry Plane()
    {
        var b = new MeshBuilder();
        var up = Vector3.UnitY;
        int a = b.Vertex(new(-0.5f, 0, -0.5f), up, new(0, 0));
        int c1 = b.Vertex(new(0.5f, 0, -0.5f), up, new(1, 0));
        int c2 = b.Vertex(new(0.5f, 0, 0.5f), up, new(1, 1));
        int c3 = b.Vertex(new(-0.5f, 0, 0.5f), up, new(0, 1));
        b.FaceQuad(a, c1, c2, c3);
        return b.Build();
    }

    /// <summary>
    /// A flat polygon facing up whose inscribed circle has diameter 1, texture coordinates as on the plane: for
    /// round decals, which on a square would pay for the corners they leave clear.
    /// </summary>
    public static MeshGeometry Disc(int sides)
    {
        Check(1, 1, sides);
        var b = new MeshBuilder();
        var up = Vector3.UnitY;
        int centre = b.Vertex(Vector3.Zero, up, new(0.5f, 0.5f));
        float reach = 0.5f / MathF.Cos(MathF.PI / sides);
        for (int j = 0; j < sides; j++)
        {
            var d = Around(j, sides) * reach;
            b.Vertex(d, up, new(d.X + 0.5f, d.Z + 0.5f));
        }
        Fan(b, centre, centre + 1, sides);
        return b.Build();
    }

    /// <summary>A UV sphere: <paramref name="rings"/> bands from pole to pole, <paramref name="slices"/> around.</summary>
    public static MeshGeometry Sphere(int rings, int slices)
    {
        Check(rings, 2, slices);
        var b = new MeshBuilder();
        int top = b.Vertex(new(0, 0.5f, 0), Vector3.UnitY);
        int first = b.VertexCount;
        for (int k = 1; k < rings; k++)
            Ring(b, MathF.PI * k / rings, slices, 0f);
        int bottom = b.Vertex(new(0, -0.5f, 0), -Vector3.UnitY);
        Fan(b, top, first, slices);
        for (int k = 0; k < rings - 2; k++) Band(b, first + k * slices, first + (k + 1) * slices, slices);
        Fan(b, bottom, first + (rings - 2) * slices, slices);
        return b.Build();
    }

    /// <summary>Hemispheres of <paramref name="hemisphereRings"/> bands each, joined by the straight side.</summary>
    public static MeshGeometry Capsule(int hemisphereRings, int slices)
    {
        Check(hemisphereRings, 1, slices);
        var b = new MeshBuilder();
        int top = b.Vertex(new(0, 1f, 0), Vector3.UnitY);
        int first = b.VertexCount;
        for (int k = 1; k <= hemisphereRings; k++)
            Ring(b, MathF.PI * 0.5f * k / hemisphereRings, slices, 0.5f);
        for (int k = hemisphereRings; k >= 1; k--)
            Ring(b, MathF.PI - MathF.PI * 0.5f * k / hemisphereRings, slices, -0.5f);
        int bottom = b.Vertex(new(0, -1f, 0), -Vector3.UnitY);
        int rings = 2 * hemisphereRings;
        Fan(b, top, first, slices);
        for (int k = 0; k < rings - 1; k++) Band(b, first + k * slices, first + (k + 1) * slices, slices);
        Fan(b, bottom, first + (rings - 1) * slices, slices);
        return b.Build();
    }

    public static MeshGeometry Cylinder(int slices)
    {
        Check(1, 1, slices);
        var b = new MeshBuilder();
        int upper = b.VertexCount;
        for (int j = 0; j < slices; j++)
        {
            var d = Around(j, slices);
            b.Vertex(new Vector3(d.X, 0.5f, d.Z) * new Vector3(0.5f, 1, 0.5f), d);
        }
        int lower = b.VertexCount;
        for (int j = 0; j < slices; j++)
        {
            var d = Around(j, slices);
            b.Vertex(new Vector3(d.X, -0.5f, d.Z) * new Vector3(0.5f, 1, 0.5f), d);
        }
        Band(b, upper, lower, slices);
        Cap(b, 0.5f, slices);
        Cap(b, -0.5f, slices);
        return b.Build();
    }

    public static MeshGeometry Cone(int slices)
    {
        Check(1, 1, slices);
        var b = new MeshBuilder();
        // The tip has one vertex per slice, each with its slice's normal, so the side shades round up to the tip.
        for (int j = 0; j < slices; j++)
        {
            var d = Around(j, slices);
            b.Vertex(new(d.X * 0.5f, -0.5f, d.Z * 0.5f), ConeNormal(d));
            b.Vertex(new(0, 0.5f, 0), ConeNormal(Around(j + 0.5f, slices)));
        }
        for (int j = 0; j < slices; j++) b.Face(2 * j, 2 * j + 1, (j + 1) % slices * 2);
        Cap(b, -0.5f, slices);
        return b.Build();
    }

    /// <summary>
    /// A flower head seen from above: <paramref name="petals"/> round-ended petals about a shared centre, cupped
    /// so the tips (at the top of the unit volume) catch the light apart from the heart (at its bottom).
    /// </summary>
    public static MeshGeometry Flower(int petals)
    {
        Check(1, 1, petals);
        var b = new MeshBuilder();
        int centre = b.Vertex(new(0, -0.5f, 0), Vector3.UnitY);
        float spread = MathF.PI / petals;
        for (int k = 0; k < petals; k++)
        {
            float a = MathF.Tau * k / petals;
            // Narrow at the heart, widest near the tip, the tip cut round by two shoulders.
            int sideL = Petal(b, a - spread * 0.8f, 0.24f, 0f);
            int shoulderL = Petal(b, a - spread * 0.45f, 0.47f, 0.5f);
            int shoulderR = Petal(b, a + spread * 0.45f, 0.47f, 0.5f);
            int sideR = Petal(b, a + spread * 0.8f, 0.24f, 0f);
            b.Face(centre, sideL, shoulderL);
            b.Face(centre, shoulderL, shoulderR);
            b.Face(centre, shoulderR, sideR);
        }
        return b.Build();
    }

    private static int Petal(MeshBuilder b, float angle, float radius, float y)
    {
        var d = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
        // The cup tilts each petal's normal toward the middle.
        return b.Vertex(d * radius + new Vector3(0, y, 0), Vector3.Normalize(Vector3.UnitY - d * 0.35f));
    }

    /// <summary>
    /// A clump of grass: <paramref name="blades"/> thin three-sided blades from a small circle at the bottom of the
    /// unit volume, leaning out at different heights (the tallest reaches the top). Four vertices a blade, their
    /// normals mostly up so the clump takes the light as the ground round it does.
    /// </summary>
    public static MeshGeometry Tuft(int blades)
    {
        Check(1, 1, blades);
        var b = new MeshBuilder();
        for (int k = 0; k < blades; k++)
        {
            // A golden-angle turn per blade spreads any count evenly; heights and lean vary by a fixed pattern.
            float a = k * 2.39996f;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var side = new Vector3(-d.Z, 0, d.X);
            float h = k == 0 ? 1f : 0.55f + 0.4f * Fract(k * 0.618034f);
            float baseR = 0.06f + 0.1f * Fract(k * 0.381966f + 0.2f);
            float lean = 0.18f + 0.22f * Fract(k * 0.7548777f);
            var root = d * baseR + new Vector3(0, -0.5f, 0);
            var tip = d * MathF.Min(0.48f, baseR + lean) + new Vector3(0, -0.5f + h, 0);
            var up = Vector3.UnitY;
            var outward = Vector3.Normalize(up + d * 0.4f);
            int left = b.Vertex(root - side * 0.11f, outward);
            int right = b.Vertex(root + side * 0.11f, outward);
            int back = b.Vertex(root - d * 0.07f, Vector3.Normalize(up - d * 0.4f));
            int top = b.Vertex(tip, up);
            // The blade is a thin tetrahedron: its centroid is inside, whatever the lean.
            var middle = (b.PositionOf(left) + b.PositionOf(right) + b.PositionOf(back) + tip) / 4f;
            Outward(b, left, right, top, middle);
            Outward(b, right, back, top, middle);
            Outward(b, back, left, top, middle);
        }
        return b.Build();
    }

    /// <summary>A triangle wound clockwise as seen from the side away from <paramref name="inside"/>.</summary>
    private static void Outward(MeshBuilder b, int i, int j, int k, Vector3 inside)
    {
        var p = b.PositionOf(i);
        var cross = Vector3.Cross(b.PositionOf(j) - p, b.PositionOf(k) - p);
        var away = (p + b.PositionOf(j) + b.PositionOf(k)) / 3f - inside;
        if (Vector3.Dot(cross, away) > 0) b.Triangle(i, k, j);
        else b.Triangle(i, j, k);
    }

    private static float Fract(float x) => x - MathF.Floor(x);

    /// <summary>
    /// A flat patch facing up with a wavy outline inside the unit circle: three sine waves of 2, 3 and 5 lobes
    /// round the rim, so turned and stretched copies overlap into shapes that do not read as discs.
    /// </summary>
    public static MeshGeometry Patch(int sides)
    {
        Check(1, 1, sides);
        var b = new MeshBuilder();
        var up = Vector3.UnitY;
        int centre = b.Vertex(Vector3.Zero, up, new(0.5f, 0.5f));
        float widest = 0f;
        for (int j = 0; j < sides; j++) widest = MathF.Max(widest, PatchRadius(MathF.Tau * j / sides));
        for (int j = 0; j < sides; j++)
        {
            float a = MathF.Tau * j / sides;
            // Its widest point touches the unit circle, at every tessellation.
            float r = PatchRadius(a) * 0.5f / widest;
            var d = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            b.Vertex(d, up, new(d.X + 0.5f, d.Z + 0.5f));
        }
        Fan(b, centre, centre + 1, sides);
        return b.Build();
    }

    /// <summary>The patch's outline before it is fitted: about 0.2 to 0.5 from the middle.</summary>
    public static float PatchRadius(float angle) =>
        0.5f * (0.72f + 0.14f * MathF.Sin(2f * angle + 0.7f) + 0.09f * MathF.Sin(3f * angle + 2.1f) + 0.05f * MathF.Sin(5f * angle + 4.3f));

    // Side of a cone of radius 0.5 and height 1: the normal leans up by the slope.
    private static Vector3 ConeNormal(Vector3 around) => Vector3.Normalize(new Vector3(around.X, 0.5f, around.Z));

    private static Vector3 Around(float j, int slices)
    {
        float a = MathF.Tau * j / slices;
        return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }

    /// <summary>A circle of the sphere at polar angle <paramref name="theta"/> from the top, its centre raised by <paramref name="lift"/>.</summary>
    private static void Ring(MeshBuilder b, float theta, int slices, float lift)
    {
        float y = MathF.Cos(theta), r = MathF.Sin(theta);
        for (int j = 0; j < slices; j++)
        {
            var d = Around(j, slices);
            var n = new Vector3(d.X * r, y, d.Z * r);
            b.Vertex(n * 0.5f + new Vector3(0, lift, 0), n);
        }
    }

    private static void Fan(MeshBuilder b, int pole, int ring, int slices)
    {
        for (int j = 0; j < slices; j++) b.Face(pole, ring + j, ring + (j + 1) % slices);
    }

    private static void Band(MeshBuilder b, int ringA, int ringB, int slices)
    {
        for (int j = 0; j < slices; j++)
        {
            int n = (j + 1) % slices;
            b.FaceQuad(ringA + j, ringB + j, ringB + n, ringA + n);
        }
    }

    /// <summary>A flat disc at height <paramref name="y"/>, facing away from the middle.</summary>
    private static void Cap(MeshBuilder b, float y, int slices)
    {
        var n = new Vector3(0, MathF.Sign(y), 0);
        int centre = b.Vertex(new(0, y, 0), n);
        int ring = b.VertexCount;
        for (int j = 0; j < slices; j++)
        {
            var d = Around(j, slices);
            b.Vertex(new(d.X * 0.5f, y, d.Z * 0.5f), n);
        }
        Fan(b, centre, ring, slices);
    }

    private static void Check(int rings, int minRings, int slices)
    {
        if (rings < minRings) throw new ArgumentOutOfRangeException(nameof(rings), $"At least {minRings} rings.");
        if (slices < 3) throw new ArgumentOutOfRangeException(nameof(slices), "At least 3 slices.");
    }
}
