using System.Numerics;
using Lanternfield.Engine.Rendering;

namespace Lanternfield.Engine.Tests.Rendering;

public class MeshStreamTests
{
    public static TheoryData<string, bool> Shapes_with_or_without_a_flat_bottom() => new()
    {
        { "box", true }, { "box-grid", true }, { "cylinder", true }, { "cone", true },
        { "sphere", false }, { "capsule", false }, { "plane", false }, { "disc", false },
    };

    private static MeshGeometry Make(string name) => name switch
    {
        "box" => Shapes.Box(),
        "box-grid" => Shapes.Box(4, 2),
        "cylinder" => Shapes.Cylinder(6),
        "cone" => Shapes.Cone(7),
        "sphere" => Shapes.Sphere(4, 7),
        "capsule" => Shapes.Capsule(2, 7),
        "plane" => Shapes.Plane(),
        "disc" => Shapes.Disc(12),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Shapes_with_or_without_a_flat_bottom))]
    public void The_same_triangles_come_with_the_bottom_faces_last(string name, bool hasBottom)
    {
        var mesh = Make(name);
        var stream = new StreamMesh(mesh);

        Assert.Equal(Triangles(mesh.Positions, mesh.Indices, mesh.Indices.Length), Triangles(stream.Positions, stream.Indices, stream.Indices.Length));
        if (!hasBottom)
        {
            Assert.True(float.IsNaN(stream.BottomY));
            Assert.Equal(mesh.VertexCount, stream.UpperVertices);
            Assert.Equal(mesh.Indices.Length, stream.UpperIndices);
            return;
        }
        Assert.Equal(-0.5f, stream.BottomY);
        Assert.True(stream.UpperIndices < stream.Indices.Length && stream.UpperVertices < stream.VertexCount);
        for (int i = 0; i < stream.Indices.Length; i += 3)
        {
            bool down = stream.Normals[stream.Indices[i]].Y < -0.999f && stream.Normals[stream.Indices[i + 1]].Y < -0.999f
                && stream.Normals[stream.Indices[i + 2]].Y < -0.999f;
            Assert.Equal(i >= stream.UpperIndices, down);
            // The upper part never reaches for a vertex that only the bottom needs.
            if (i < stream.UpperIndices)
                for (int k = 0; k < 3; k++) Assert.True(stream.Indices[i + k] < stream.UpperVertices);
        }
    }

    public static TheoryData<string, Vector3, Vector3, Vector3, bool> Eyes_and_bottoms() => new()
    {
        { "eye above a box on the ground", Vector3.One, new(0, 0.5f, 0), new(3, 10, -4), true },
        { "eye below the bottom", Vector3.One, new(0, 5f, 0), new(3, 2, -4), false },
        { "eye level with the bottom plane", Vector3.One, new(0, 0.5f, 0), new(3, 0, -4), false },
        { "tall box, eye just above its bottom", new(1, 6, 1), new(0, 3.2f, 0), new(0, 0.3f, 9), true },
        { "box upside down: its bottom looks up", Vector3.One, new(0, 0.5f, 0), new(0, 10, 0), false },
        { "mirrored model", new(-1, 1, 1), new(0, 0.5f, 0), new(0, 10, 0), false },
    };

    [Theory]
    [MemberData(nameof(Eyes_and_bottoms))]
    public void A_bottom_is_left_out_only_when_it_faces_away_from_the_eye(string what, Vector3 scale, Vector3 at, Vector3 eye, bool away)
    {
        var mesh = new StreamMesh(Shapes.Box());
        var rotation = what.Contains("upside down", StringComparison.Ordinal) ? Matrix4x4.CreateRotationX(MathF.PI) : Matrix4x4.Identity;
        var model = Matrix4x4.CreateScale(scale) * rotation * Matrix4x4.CreateTranslation(at);

        Assert.Equal(away, mesh.BottomFacesAway(model, UpNormal(model), eye));
    }

    [Fact]
    public void Whenever_the_bottom_is_left_out_each_of_its_triangles_faces_away_from_the_eye()
    {
        var random = new Random(7);
        var shapes = new[] { new StreamMesh(Shapes.Box()), new StreamMesh(Shapes.Cylinder(6)), new StreamMesh(Shapes.Cone(7)) };
        int leftOut = 0;
        for (int n = 0; n < 400; n++)
        {
            var mesh = shapes[n % shapes.Length];
            var axis = Vector3.Normalize(new Vector3(Next(random), Next(random), Next(random)) + new Vector3(0, 0.01f, 0));
            var model = Matrix4x4.CreateScale(0.2f + 3 * random.NextSingle(), 0.2f + 3 * random.NextSingle(), 0.2f + 3 * random.NextSingle())
                * Matrix4x4.CreateFromAxisAngle(axis, MathF.PI * Next(random))
                * Matrix4x4.CreateTranslation(5 * Next(random), 5 * Next(random), 5 * Next(random));
            var eye = new Vector3(10 * Next(random), 10 * Next(random), 10 * Next(random));
            if (!mesh.BottomFacesAway(model, UpNormal(model), eye)) continue;
            leftOut++;
            for (int i = mesh.UpperIndices; i < mesh.Indices.Length; i += 3)
            {
                var a = Vector3.Transform(mesh.Positions[mesh.Indices[i]], model);
                var b = Vector3.Transform(mesh.Positions[mesh.Indices[i + 1]], model);
                var c = Vector3.Transform(mesh.Positions[mesh.Indices[i + 2]], model);
                // Clockwise from outside: the edges' cross product points inward.
                var outward = -Vector3.Cross(b - a, c - a);
                Assert.True(Vector3.Dot(outward, eye - a) < 1e-4f, $"case {n}: a left-out triangle faces the eye");
            }
        }
        Assert.InRange(leftOut, 50, 350);
    }

    [Fact]
    public void Appended_meshes_are_moved_into_the_world_with_indices_of_their_own_vertices()
    {
        var stream = new MeshStream();
        var box = new StreamMesh(Shapes.Box());
        var model = Matrix4x4.CreateScale(2, 1, 4) * Matrix4x4.CreateTranslation(10, 0, -3);
        Matrix4x4.Invert(model, out var inverse);
        var n0 = new Vector3(inverse.M11, inverse.M21, inverse.M31);
        var n1 = new Vector3(inverse.M12, inverse.M22, inverse.M32);
        var n2 = new Vector3(inverse.M13, inverse.M23, inverse.M33);

        int start = stream.BeginRun();
        stream.Append(box, Matrix4x4.Identity, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, 0xff0000ffu, 0f, upperOnly: false);
        stream.Append(box, model, n0, n1, n2, 0x80ffffffu, 1f, upperOnly: true);
        var run = stream.EndRun(start);

        Assert.Equal(box.VertexCount + box.UpperVertices, stream.VertexCount);
        Assert.Equal(box.Indices.Length + box.UpperIndices, stream.IndexCount);
        var second = stream.Vertices[box.VertexCount..];
        for (int i = 0; i < box.UpperVertices; i++)
        {
            Assert.Equal(Vector3.Transform(box.Positions[i], model), second[i].Position);
            // Normals follow the inverse transpose: a side facing +x stays +x however wide the box is.
            var expected = Vector3.Normalize(Vector3.TransformNormal(box.Normals[i], Matrix4x4.Transpose(inverse)));
            Assert.True(Vector3.Distance(expected, Vector3.Normalize(second[i].Normal)) < 1e-5f);
            Assert.Equal(0x80ffffffu, second[i].Color);
            Assert.Equal(1f, second[i].Unlit);
        }
        var segment = Assert.Single(stream.Segments(run).ToArray());
        Assert.Equal(stream.IndexCount, segment.IndexCount);
        var indices = stream.Indices;
        for (int i = 0; i < box.UpperIndices; i++)
            Assert.Equal(box.Indices[i] + box.VertexCount, indices[box.Indices.Length + i]);
    }

    [Fact]
    public void A_run_past_the_reach_of_16_bit_indices_goes_on_in_a_new_segment_and_runs_stay_apart()
    {
        var stream = new MeshStream();
        var sphere = new StreamMesh(Shapes.Sphere(10, 14));
        int first = stream.BeginRun();
        int appended = 0;
        while (stream.VertexCount <= MeshStream.MaxSegmentVertices + 500)
        {
            stream.Append(sphere, Matrix4x4.CreateTranslation(appended, 0, 0), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, 0u, 0f, false);
            appended++;
        }
        var big = stream.EndRun(first);
        int next = stream.BeginRun();
        stream.Append(sphere, Matrix4x4.Identity, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, 0u, 0f, false);
        var small = stream.EndRun(next);

        var segments = stream.Segments(big).ToArray();
        Assert.Equal(2, segments.Length);
        Assert.Equal(stream.IndexCount - sphere.Indices.Length, segments.Sum(s => s.IndexCount));
        Assert.Single(stream.Segments(small).ToArray());
        var all = stream.Segments(new Range(0, stream.Segments(..).Length)).ToArray();
        for (int s = 0; s < all.Length; s++)
        {
            int vertices = (s + 1 < all.Length ? all[s + 1].FirstVertex : stream.VertexCount) - all[s].FirstVertex;
            Assert.InRange(vertices, 1, MeshStream.MaxSegmentVertices);
            // Every index reaches a vertex of its own segment, and whole meshes stay in one segment.
            var indices = stream.Indices.Slice(all[s].FirstIndex, all[s].IndexCount);
            foreach (var i in indices) Assert.True(i < vertices);
            Assert.Equal(0, all[s].IndexCount % sphere.Indices.Length);
        }
    }

    [Fact]
    public void Appending_outside_a_run_is_refused()
    {
        var stream = new MeshStream();
        Assert.Throws<InvalidOperationException>(() =>
            stream.Append(new StreamMesh(Shapes.Box()), Matrix4x4.Identity, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, 0u, 0f, false));
    }

    private static float Next(Random random) => random.NextSingle() * 2f - 1f;

    /// <summary>Where the normal transform (inverse transpose) takes the local up axis.</summary>
    private static Vector3 UpNormal(in Matrix4x4 model)
    {
        Matrix4x4.Invert(model, out var inverse);
        return new Vector3(inverse.M12, inverse.M22, inverse.M32);
    }

    /// <summary>Each triangle as its corners, turned to start at the smallest, sorted: the same set however it is stored.</summary>
    private static List<string> Triangles(Vector3[] positions, ushort[] indices, int count)
    {
        var list = new List<string>();
        for (int i = 0; i < count; i += 3)
        {
            var corners = new[] { positions[indices[i]], positions[indices[i + 1]], positions[indices[i + 2]] }
                .Select(p => $"{p.X:0.0000},{p.Y:0.0000},{p.Z:0.0000}").ToArray();
            int least = Array.IndexOf(corners, corners.Min(StringComparer.Ordinal));
            list.Add(string.Join(" ", corners[least], corners[(least + 1) % 3], corners[(least + 2) % 3]));
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }
}
