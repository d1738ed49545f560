using System.Numerics;

namespace Lanternfield.Engine.Physics;

/// <summary>Queries against the current world's colliders.</summary>
public static class Physics
{
    private static PhysicsWorld P => World.Current.Physics;

    public static Vector3 Gravity
    {
        get => P.Gravity;
        set => P.Gravity = value;
    }

    /// <summary>Whether any active collider on the mask overlaps the sphere; triggers count.</summary>
    public static bool CheckSphere(Vector3 center, float radius, LayerMask mask) => P.CheckSphere(center, radius, mask);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders overlapping the sphere.</summary>
    public static int OverlapSphere(Vector3 center, float radius, LayerMask mask, List<Collider> results) =>
        P.OverlapSphere(center, radius, mask, results);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, LayerMask mask) =>
        P.Raycast(ray, out hit, maxDistance, mask);
}
