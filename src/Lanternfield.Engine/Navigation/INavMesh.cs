using System.Numerics;

namespace Lanternfield.Engine.Navigation;

/// <summary>A walkable surface that answers path and nearest-point queries.</summary>
public interface INavMesh
{
    /// <summary>
    /// Fills <paramref name="corners"/> with the corner points of the shortest corridor path, start and end
    /// included. Points off the mesh are first moved to the nearest point on it. False, with the list
    /// empty, when the two points lie on unconnected parts of the mesh or the mesh is empty.
    /// </summary>
    bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners);

    /// <summary>The closest point on the mesh in x–z, at the height of the polygon it lies on.</summary>
    Vector3 NearestPoint(Vector3 p);
}
