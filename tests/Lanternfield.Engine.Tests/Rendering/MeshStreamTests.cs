/*
 * Checks how a mesh is split into a smooth part and flat faces, how faces turned away from the eye
 * are masked out, and how transformed copies are gathered into one vertex and index stream.
 * StreamMesh does the splitting and FacingMask answers with one bit per face. MeshStream.Append
 * takes such a mask and copies geometry, but only after BeginRun has opened a run; EndRun returns
 * the range of segments the run fills. Triangle sets are compared as sorted text through
 * Triangles, so storage order does not matter but winding does. No state is shared between tests.
 */
using System.Numerics;
using Lanternfield.Engine.Rendering;

namespace Lanternfield.Engine.Tests.Rendering;

public class MeshStreamTests
{
    // Flat faces with vertices of their own: a box's six sides (the grid box's top is one face however many
    // cells it has), a cylinder's two caps, a cone's base; round shapes have none.
    public static TheoryData<string, int> Shapes_and_their_flat_faces() => new()
    {
        { "box", 6 }, { "box-grid", 6 }, { "cylinder", 2 }, { "cone", 1 },
        { "sphere", 0 }, { "capsule", 0 }, { "plane", 1 },
    };

    /// <summary>
    /// The names are the keys used in Shapes_and_their_flat_faces. A row without an arm here fails
    /// with an exception and cannot quietly test another shape.
    /// </summary>
    private static MeshGeometry Make(string name) => name switch
    {
        "box" => Shapes.Box(),
        "box-grid" => Shapes.Box(4, 2),
        "cylinder" => Shapes.Cylinder(6),
        "cone" => Shapes.Cone(7),
        "sphere" => Shapes.Sphere(4, 7),
        "capsule" => Shapes.Capsule(2, 7),
        "plane" => Shapes.Plane(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Shapes_and_their_flat_faces))]
    public void The_same_triangles_come_smooth_part_first_then_face_by_face(string name, int faces)
    {
        var mesh = Make(name);
        var stream = new StreamMesh(mesh);

        // Equal sorted lists mean that the split lost, doubled or flipped no triangle, whatever
        // order it stores them in.
        Assert.Equal(Triangles(mesh.Positions, mesh.Indices, 0, mesh.Indices.Length), Triangles(stream.Positions, stream.Indices, 0, stream.Indices.Length));
        Assert.Equal(faces, stream.Faces.Length);
        for (int i = 0; i < stream.SmoothIndices; i++) Assert.True(stream.Indices[i] < stream.SmoothVertices);
        // Running positions through the stream: the first face must start where the smooth part
        // ends, and each later one where its predecessor ends. Reaching both totals after the loop
        // shows there are no gaps and nothing left over.
        int vertex = stream.SmoothVertices, index = stream.SmoothIndices;
        foreach (var face in stream.Faces)
        {
            Assert.Equal((vertex, index), (face.FirstVertex, face.FirstIndex));
            // A face's triangles use its own vertices only, and all of them lie in its plane and face its way.
            for (int i = face.FirstIndex; i < face.FirstIndex + face.IndexCount; i++)
            {
                int v = stream.Indices[i];
                Assert.InRange(v, face.FirstVertex, face.FirstVertex + face.VertexCount - 1);
                // The offset from the face's point to a vertex has no component along the normal
                // when the vertex lies in the plane. Four decimals leave room for rounding.
                Assert.Equal(0f, Vector3.Dot(face.Normal, stream.Positions[v] - face.Point), 4);
                Assert.Equal(face.Normal, stream.Normals[v]);
            }
            vertex += face.VertexCount;
            index += face.IndexCount;
        }
        Assert.Equal((stream.VertexCount, stream.Indices.Length), (vertex, index));
    }

    /// <summary>
    /// Each row gives a label, the model's scale and position, the eye and the number of faces
    /// kept. The last row mirrors one axis, which gives the model a negative determinant; the
    /// expected answer is then all six faces, although the same eye above an unmirrored box keeps
    /// just one.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, int> Eyes_and_boxes() => new()
    {
        // Seen from above and to one side: the top and two sides, never the bottom.
        { "eye above a corner", Vector3.One, new(0, 0.5f, 0), new(3, 10, -4), 3 },
        { "eye straight above", Vector3.One, new(0, 0.5f, 0), new(0, 10, 0), 1 },
        { "eye below the bottom", Vector3.One, new(0, 5f, 0), new(0, 2, 0), 1 },
        { "tall box, eye level with its middle, off one side", new(1, 6, 1), new(0, 3f, 0), new(0, 3f, 9), 1 },
        { "mirrored model keeps every face", new(-1, 1, 1), new(0, 0.5f, 0), new(0, 10, 0), 6 },
    };

    [Theory]
    [MemberData(nameof(Eyes_and_boxes))]
    public void Only_the_faces_that_look_toward_the_eye_are_kept(string what, Vector3 scale, Vector3 at, Vector3 eye, int kept)
    {
        var mesh = new StreamMesh(Shapes.Box());
        // Vectors are rows here, so the left matrix applies first: the box is scaled about its own
        // origin and then moved.
        var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(at);
        var (n0, n1, n2) = NormalMatrix(model);

        ulong mask = mesh.FacingMask(model, n0, n1, n2, eye);

        // The label is passed as the message so that a failure names its row.
        Assert.True(kept == System.Numerics.BitOperations.PopCount(mask), what);
    }

    [Fact]
    public void Every_face_left_out_looks_away_from_the_eye_and_every_face_kept_toward_it()
    {
        // The fixed seed makes the 400 cases the same in every run, so the case number in a
        // failure message can be reproduced.
        var random = new Random(7);
        var shapes = new[] { new StreamMesh(Shapes.Box()), new StreamMesh(Shapes.Box(2, 4)), new StreamMesh(Shapes.Cylinder(6)), new StreamMesh(Shapes.Cone(7)) };
        int leftOut = 0, kept = 0;
        for (int n = 0; n < 400; n++)
        {
            var mesh = shapes[n % shapes.Length];
            // The small offset keeps an all-zero draw from reaching Normalize, which would return
            // NaN and spoil the whole matrix.
            var axis = Vector3.Normalize(new Vector3(Next(random), Next(random), Next(random)) + new Vector3(0, 0.01f, 0));
            // Scales run from 0.2 to 3.2 and differ per axis, so the normals really need the
            // inverse transpose. They never reach zero or go negative, so every model can be
            // inverted and none is mirrored.
            var model = Matrix4x4.CreateScale(0.2f + 3 * random.NextSingle(), 0.2f + 3 * random.NextSingle(), 0.2f + 3 * random.NextSingle())
                * Matrix4x4.CreateFromAxisAngle(axis, MathF.PI * Next(random))
                * Matrix4x4.CreateTranslation(5 * Next(random), 5 * Next(random), 5 * Next(random));
            var eye = new Vector3(10 * Next(random), 10 * Next(random), 10 * Next(random));
            var (n0, n1, n2) = NormalMatrix(model);
            ulong mask = mesh.FacingMask(model, n0, n1, n2, eye);
            for (int f = 0; f < mesh.Faces.Length; f++)
            {
                var face = mesh.Faces[f];
                bool keep = (mask & (1UL << f)) != 0;
                if (keep) kept++;
                else leftOut++;
                // The mask is judged against the moved triangles themselves and not against the
                // stored face normals, so an error in the normals cannot hide itself.
                for (int i = face.FirstIndex; i < face.FirstIndex + face.IndexCount; i += 3)
                {
                    var a = Vector3.Transform(mesh.Positions[mesh.Indices[i]], model);
                    var b = Vector3.Transform(mesh.Positions[mesh.Indices[i + 1]], model);
                    var c = Vector3.Transform(mesh.Positions[mesh.Indices[i + 2]], model);
                    // Clockwise from outside: the edges' cross product points inward.
                    var outward = -Vector3.Cross(b - a, c - a);
                    // With a unit normal this is the eye's signed distance from the triangle's
                    // plane. Within 0.001 of the plane either answer is accepted, since rounding
                    // may tip it.
                    float toward = Vector3.Dot(Vector3.Normalize(outward), eye - a);
                    if (keep) Assert.True(toward > -1e-3f, $"case {n}: a kept triangle looks away");
                    else Assert.True(toward < 1e-3f, $"case {n}: a left-out triangle looks toward the eye");
                }
            }
        }
        // The 400 cases go through shapes with 6, 6, 2 and 1 flat faces, 1500 decisions in all.
        // Requiring over 300 each way shows that neither branch above went nearly untested.
        Assert.True(leftOut > 300 && kept > 300, $"{leftOut} left out, {kept} kept");
    }

    [Fact]
    public void Appended_meshes_are_moved_into_the_world_with_indices_of_their_own_vertices()
    {
        var stream = new MeshStream();
        var box = new StreamMesh(Shapes.Box());
        var model = Matrix4x4.CreateScale(2, 1, 4) * Matrix4x4.CreateTranslation(10, 0, -3);
        Matrix4x4.Invert(model, out var inverse);
        // The columns of the inverse are the images of the unit axes under the normal transform.
        // For scale (2, 1, 4) they are (0.5, 0, 0), (0, 1, 0) and (0, 0, 0.25), so moved normals
        // need not have unit length.
        var n0 = new Vector3(inverse.M11, inverse.M21, inverse.M31);
        var n1 = new Vector3(inverse.M12, inverse.M22, inverse.M32);
        var n2 = new Vector3(inverse.M13, inverse.M23, inverse.M33);

        int start = stream.BeginRun();
        // This first, unmoved copy occupies the front of the segment, so the indices of the second
        // copy are right only if they are shifted past its vertices.
        stream.Append(box, Matrix4x4.Identity, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, 0xff0000ffu, 0f, box.AllFaces);
        // Faces 1 and 4 only: the copy holds their triangles, moved, and nothing else.
        const ulong two = (1UL << 1) | (1UL << 4);
        stream.Append(box, model, n0, n1, n2, 0x80ffffffu, 1f, two);
        var run = stream.EndRun(start);

        var f1 = box.Faces[1];
        var f4 = box.Faces[4];
        Assert.Equal(box.VertexCount + f1.VertexCount + f4.VertexCount, stream.VertexCount);
        Assert.Equal(box.Indices.Length + f1.IndexCount + f4.IndexCount, stream.IndexCount);
        var segment = Assert.Single(stream.Segments(run).ToArray());
        Assert.Equal(stream.IndexCount, segment.IndexCount);

        var moved = Array.ConvertAll(box.Positions, p => Vector3.Transform(p, model));
        // Each Triangles list is sorted only within itself, so the joined list has to be sorted
        // again, by the same ordinal rule.
        var expected = Triangles(moved, box.Indices, f1.FirstIndex, f1.IndexCount).Concat(Triangles(moved, box.Indices, f4.FirstIndex, f4.IndexCount)).Order(StringComparer.Ordinal);
        var copied = stream.Vertices.ToArray();
        var positions = Array.ConvertAll(copied, v => v.Position);
        var indices = stream.Indices.ToArray();
        Assert.Equal(expected, Triangles(positions, indices, box.Indices.Length, f1.IndexCount + f4.IndexCount));
        Assert.Equal(Triangles(box.Positions, box.Indices, 0, box.Indices.Length), Triangles(positions, indices, 0, box.Indices.Length));
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (int i = box.VertexCount; i < copied.Length; i++)
        {
            Assert.Equal(0x80ffffffu, copied[i].Color);
            Assert.Equal(1f, copied[i].Unlit);
        }
        // Normals follow the inverse transpose: a side facing +x stays +x however wide the box is.
        for (int k = 0; k < f1.VertexCount; k++)
        {
            var want = Vector3.Normalize(Vector3.TransformNormal(box.Normals[f1.FirstVertex + k], normalMatrix));
            // Both sides are normalized because only the direction is compared.
            Assert.True(Vector3.Distance(want, Vector3.Normalize(copied[box.VertexCount + k].Normal)) < 1e-5f);
        }
    }

    [Fact]
    public void A_run_past_the_reach_of_16_bit_indices_goes_on_in_a_new_segment_and_runs_stay_apart()
    {
        var stream = new MeshStream();
        var sphere = new StreamMesh(Shapes.Sphere(10, 14));
        int first = stream.BeginRun();
        int appended = 0;
        // Going 500 vertices past the limit forces the run into a second segment while staying far
        // from needing a third.
        while (stream.VertexCount <= MeshStream.MaxSegmentVertices + 500)
        {
            stream.Append(sphere, Matrix4x4.CreateTranslation(appended, 0, 0), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, 0u, 0f, sphere.AllFaces);
            appended++;
        }
        var big = stream.EndRun(first);
        int next = stream.BeginRun();
        stream.Append(sphere, Matrix4x4.Identity, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, 0u, 0f, sphere.AllFaces);
        var small = stream.EndRun(next);

        var segments = stream.Segments(big).ToArray();
        Assert.Equal(2, segments.Length);
        // The single sphere of the later run is missing from this sum, so the second run did not
        // go into the big run's last segment, although that one still had room.
        Assert.Equal(stream.IndexCount - sphere.Indices.Length, segments.Sum(s => s.IndexCount));
        Assert.Single(stream.Segments(small).ToArray());
        var all = stream.Segments(new Range(0, stream.Segments(..).Length)).ToArray();
        for (int s = 0; s < all.Length; s++)
        {
            // A segment's vertices end where the next segment's begin, or at the end of the stream
            // for the last one.
            int vertices = (s + 1 < all.Length ? all[s + 1].FirstVertex : stream.VertexCount) - all[s].FirstVertex;
            Assert.InRange(vertices, 1, MeshStream.MaxSegmentVertices);
            // Every index reaches a vertex of its own segment, and whole meshes stay in one segment.
            var indices = stream.Indices.Slice(all[s].FirstIndex, all[s].IndexCount);
            foreach (var i in indices) Assert.True(i < vertices);
            Assert.Equal(0, all[s].IndexCount % sphere.Indices.Length);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_was_appended_survives_the_stream_growing_under_it(bool sizedMidway)
    {
        var stream = new MeshStream();
        var sphere = new StreamMesh(Shapes.Sphere(10, 14));
        stream.BeginRun();
        const int Copies = 600;
        for (int k = 0; k < Copies; k++)
        {
            // In the sized case room for 1000 copies is asked for when 200 are in, more than the
            // 600 to come, so the existing content has to survive that explicit resize. In the
            // other case growth is left to Append.
            if (sizedMidway && k == Copies / 3) stream.EnsureCapacity(stream.VertexCount * 5, stream.IndexCount * 5, 4);
            stream.Append(sphere, Matrix4x4.CreateTranslation(k, 0, 0), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, (uint)k, 0f, sphere.AllFaces);
        }

        // Far past the stream's first room: every copy still holds its own vertices, and every index its value.
        Assert.True(stream.VertexCount > MeshStream.MaxSegmentVertices, $"{stream.VertexCount} vertices");
        int per = sphere.Positions.Length, perIndex = sphere.Indices.Length;
        for (int k = 0; k < Copies; k++)
        {
            var vertices = stream.Vertices.Slice(k * per, per);
            for (int i = 0; i < per; i++)
            {
                // The shift and the colour both carry the copy's number, so a block overwritten or
                // moved to the wrong place cannot pass for another.
                Assert.Equal(sphere.Positions[i] + new Vector3(k, 0, 0), vertices[i].Position);
                Assert.Equal((uint)k, vertices[i].Color);
            }
        }
        var segments = stream.Segments(..).ToArray();
        foreach (var segment in segments)
        {
            var indices = stream.Indices.Slice(segment.FirstIndex, segment.IndexCount);
            // Indices count from the start of their segment, so the copy number restarts there
            // too. With i = perIndex + 5, the value must be the sphere's index 5 plus one copy's
            // worth of vertices.
            for (int i = 0; i < indices.Length; i++) Assert.Equal(sphere.Indices[i % perIndex] + (i / perIndex) * per, indices[i]);
        }
    }

    [Fact]
    public void Appending_outside_a_run_is_refused()
    {
        var stream = new MeshStream();
        // No run has been opened on this stream, so Append has no segment to put the mesh in and
        // must throw.
        Assert.Throws<InvalidOperationException>(() =>
            stream.Append(new StreamMesh(Shapes.Box()), Matrix4x4.Identity, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, 0u, 0f, ulong.MaxValue));
    }

    /// <summary>
    /// Spreads NextSingle's range of 0 to 1 over -1 up to, but not including, 1.
    /// </summary>
    private static float Next(Random random) => random.NextSingle() * 2f - 1f;

    /// <summary>The normal transform (inverse transpose) by its columns.</summary>
    private static (Vector3, Vector3, Vector3) NormalMatrix(in Matrix4x4 model)
    {
        // The model must be invertible, which holds for the callers here because none of them uses
        // a scale of zero.
        Matrix4x4.Invert(model, out var inverse);
        return (new Vector3(inverse.M11, inverse.M21, inverse.M31), new Vector3(inverse.M12, inverse.M22, inverse.M32),
            new Vector3(inverse.M13, inverse.M23, inverse.M33));
    }

    /// <summary>Each triangle as its corners, turned to start at the smallest, sorted: the same set however it is stored.</summary>
    private static List<string> Triangles(Vector3[] positions, ushort[] indices, int first, int count)
    {
        var list = new List<string>();
        for (int i = first; i < first + count; i += 3)
        {
            // Adding 0f turns negative zero into plain zero, which would otherwise print as
            // "-0.000" and make equal corners differ.
            var corners = new[] { positions[indices[i]], positions[indices[i + 1]], positions[indices[i + 2]] }
                .Select(p => $"{p.X + 0f:0.000},{p.Y + 0f:0.000},{p.Z + 0f:0.000}").ToArray();
            int least = Array.IndexOf(corners, corners.Min(StringComparer.Ordinal));
            // Turning keeps the cyclic order: corners B, C, A become A, B, C, while the flipped
            // triangle B, A, C becomes A, C, B and so stays different.
            list.Add(string.Join(" ", corners[least], corners[(least + 1) % 3], corners[(least + 2) % 3]));
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }
}
