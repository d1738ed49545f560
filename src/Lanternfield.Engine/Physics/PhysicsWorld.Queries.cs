using System.Numerics;

namespace Lanternfield.Engine.Physics;

/// <summary>Sphere and ray queries. They see every enabled collider on the mask, triggers included.</summary>
public sealed partial class PhysicsWorld
{
    public bool CheckSphere(Vector3 center, float radius, LayerMask mask)
    {
        var q = QuerySphere(center, radius);
        if (q.IsEmpty) return false;
        for (int i = 0; i < _count; i++)
        {
            var c = _colliders[i];
            if (mask.Contains(c.SceneObject.Layer) && Intersections.Overlaps(q, c.Shape)) return true;
        }
        return false;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) in registration order.</summary>
    public int OverlapSphere(Vector3 center, float radius, LayerMask mask, List<Collider> results)
    {
        results.Clear();
        var q = QuerySphere(center, radius);
        if (q.IsEmpty) return 0;
        for (int i = 0; i < _count; i++)
        {
            var c = _colliders[i];
            if (mask.Contains(c.SceneObject.Layer) && Intersections.Overlaps(q, c.Shape)) results.Add(c);
        }
        // Insertion sort: results are few, and the order must not depend on earlier swap-removals.
        for (int i = 1; i < results.Count; i++)
        {
            var item = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].RegistrationId > item.RegistrationId)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = item;
        }
        return results.Count;
    }

    /// <summary>The nearest hit within <paramref name="maxDistance"/>; colliders containing the origin are not hit.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, LayerMask mask)
    {
        hit = default;
        float len = ray.Direction.Length();
        if (!(len > 1e-9f) || !float.IsFinite(len) || !WorldShape.IsFinite(ray.Origin) || !(maxDistance >= 0)) return false;
        var dir = ray.Direction / len;
        bool found = false;
        float best = maxDistance;
        int bestId = int.MaxValue;
        for (int i = 0; i < _count; i++)
        {
            var c = _colliders[i];
            if (!mask.Contains(c.SceneObject.Layer)) continue;
            if (!RayTests.Cast(c.Shape, ray.Origin, dir, best, out float d, out var n)) continue;
            if (found && (d > best || d == best && c.RegistrationId > bestId)) continue;
            found = true;
            best = d;
            bestId = c.RegistrationId;
            hit = new RaycastHit { Collider = c, Distance = d, Normal = n, Point = ray.Origin + dir * d };
        }
        return found;
    }

    private static WorldShape QuerySphere(Vector3 center, float radius)
    {
        var q = WorldShape.Sphere(center, MathF.Max(radius, 0));
        // A zero radius is a point test, still a valid query.
        if (radius == 0 && WorldShape.IsFinite(center)) q.Kind = ShapeKind.Sphere;
        return q;
    }
}
