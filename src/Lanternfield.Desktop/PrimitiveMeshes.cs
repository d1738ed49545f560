using System.Numerics;
using Lanternfield.Engine.Rendering;
using Raylib_cs;

namespace Lanternfield.Desktop;

/// <summary>One mesh of a primitive and where it sits inside the primitive's unit volume.</summary>
internal readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Offset);

/// <summary>
/// The primitive meshes, generated once: box 1³, sphere and cylinder of diameter 1 and height 1, cone
/// the same, plane 1×1, capsule of diameter 1 and height 2 (a cylinder and two spheres), all centred.
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    private readonly Mesh _cube, _sphere, _cylinder, _cone, _plane;
    private readonly MeshPart[][] _parts;

    public PrimitiveMeshes()
    {
        _cube = Raylib.GenMeshCube(1, 1, 1);
        _sphere = Raylib.GenMeshSphere(0.5f, 10, 14);
        _cylinder = Raylib.GenMeshCylinder(0.5f, 1, 16);
        _cone = Raylib.GenMeshCone(0.5f, 1, 12);
        _plane = Raylib.GenMeshPlane(1, 1, 1, 1);
        var down = Matrix4x4.CreateTranslation(0, -0.5f, 0);   // generated standing on y 0
        var up = Matrix4x4.CreateTranslation(0, 0.5f, 0);
        _parts = new MeshPart[6][];
        _parts[(int)Primitive.Box] = [new(_cube, Matrix4x4.Identity)];
        _parts[(int)Primitive.Sphere] = [new(_sphere, Matrix4x4.Identity)];
        _parts[(int)Primitive.Cylinder] = [new(_cylinder, down)];
        _parts[(int)Primitive.Cone] = [new(_cone, down)];
        _parts[(int)Primitive.Plane] = [new(_plane, Matrix4x4.Identity)];
        _parts[(int)Primitive.Capsule] = [new(_cylinder, down), new(_sphere, up), new(_sphere, down)];
    }

    public Mesh Plane => _plane;

    public MeshPart[] Parts(Primitive p) => _parts[(int)p];

    public void Dispose()
    {
        Raylib.UnloadMesh(_cube);
        Raylib.UnloadMesh(_sphere);
        Raylib.UnloadMesh(_cylinder);
        Raylib.UnloadMesh(_cone);
        Raylib.UnloadMesh(_plane);
    }
}
