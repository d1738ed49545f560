/*
 * Finds the distance at which a unit-length ray enters a box, sphere or capsule, and the surface
 * normal there. PhysicsWorld.Raycast passes its best distance so far as the limit, so a later
 * collider can only match or shorten it. Cast picks the solver by shape kind: a box clips the ray
 * against three slabs in its local frame, a capsule joins two end spheres with a cylinder side.
 * Distance and normal mean something only when the result is true.
 */
using System.Numerics;

namespace Lanternfield.Engine.Physics;

/// <summary>Ray against world shapes. A ray starting inside a shape does not hit it.</summary>
internal static class RayTests
{
    /// <summary><paramref name="dir"/> is a unit vector; on a hit returns the distance and the surface normal.</summary>
    public static bool Cast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        switch (s.Kind)
        {
            case ShapeKind.Box: return Box(s, origin, dir, maxDistance, out distance, out normal);
            case ShapeKind.Sphere: return Sphere(s.Center, s.Radius, origin, dir, maxDistance, out distance, out normal);
            case ShapeKind.Capsule: return Capsule(s, origin, dir, maxDistance, out distance, out normal);
            default: return false;
        }
    }

    private static bool Sphere(Vector3 c, float r, Vector3 o, Vector3 d, float max, out float t, out Vector3 n)
    {
        t = 0;
        n = default;
        var m = o - c;
        // With d a unit vector, the hit solves t² + 2bt + cc = 0. From 5 units away, straight at a
        // sphere of radius 1: cc = 24, b = -5, disc = 1, t = 4.
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0) return false;
        float b = Vector3.Dot(m, d);
        if (b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        if (t > max) return false;
        n = Vector3.Normalize(o + d * t - c);
        return true;
    }

    private static bool Box(in WorldShape s, Vector3 o, Vector3 d, float max, out float t, out Vector3 n)
    {
        t = 0;
        n = default;
        var lo = s.ToLocal(o);
        var ld = s.LocalDirection(d);
        var h = s.Half;
        if (MathF.Abs(lo.X) <= h.X && MathF.Abs(lo.Y) <= h.Y && MathF.Abs(lo.Z) <= h.Z) return false;
        float tmin = 0, tmax = max;
        int axis = -1;
        float sign = 0;
        if (!Slab(lo.X, ld.X, h.X, 0, ref tmin, ref tmax, ref axis, ref sign)) return false;
        if (!Slab(lo.Y, ld.Y, h.Y, 1, ref tmin, ref tmax, ref axis, ref sign)) return false;
        if (!Slab(lo.Z, ld.Z, h.Z, 2, ref tmin, ref tmax, ref axis, ref sign)) return false;
        if (axis < 0) return false;
        t = tmin;
        n = axis switch { 0 => s.AxisX, 1 => s.AxisY, _ => s.AxisZ } * sign;
        return true;
    }

    private static bool Slab(float o, float d, float h, int index, ref float tmin, ref float tmax, ref int axis, ref float sign)
    {
        // A ray parallel to the faces never crosses them, so it only needs to start between them;
        // this also avoids dividing by nearly zero.
        if (MathF.Abs(d) < 1e-12f) return o >= -h && o <= h;
        float inv = 1f / d;
        float t1 = (-h - o) * inv, t2 = (h - o) * inv;
        // Moving towards plus, the ray enters at the -h face, whose normal is negative; the swap
        // below handles the other direction.
        float enterSign = -1;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
            enterSign = 1;
        }
        // The second test lets an entry at exactly zero, from an origin on a face plane, still set
        // the axis. Later ties keep the earlier axis.
        if (t1 > tmin || axis < 0 && t1 >= tmin)
        {
            tmin = t1;
            axis = index;
            sign = enterSign;
        }
        if (t2 < tmax) tmax = t2;
        return tmin <= tmax;
    }

    private static bool Capsule(in WorldShape s, Vector3 o, Vector3 d, float max, out float t, out Vector3 n)
    {
        t = 0;
        n = default;
        float r = s.Radius;
        // The zero-length segment o-o gives the squared distance from the origin to the capsule's
        // core. The end spheres alone would miss an origin inside the middle.
        if (Intersections.SegmentSegment(o, o, s.P0, s.P1, out _, out _) <= r * r) return false;
        bool hit = false;
        float best = max;
        if (Sphere(s.P0, r, o, d, best, out float ts, out var ns)) { hit = true; best = ts; n = ns; }
        if (Sphere(s.P1, r, o, d, best, out ts, out ns)) { hit = true; best = ts; n = ns; }

        var axis = s.P1 - s.P0;
        float len = axis.Length();
        if (len > 1e-6f)
        {
            var u = axis / len;
            var m = o - s.P0;
            // Dropping the parts along the axis leaves a circle test. dr is not unit length, so a
            // stays in the quadratic.
            var mr = m - u * Vector3.Dot(m, u);
            var dr = d - u * Vector3.Dot(d, u);
            float a = Vector3.Dot(dr, dr);
            if (a > 1e-12f)
            {
                float b = Vector3.Dot(mr, dr), c = Vector3.Dot(mr, mr) - r * r;
                float disc = b * b - a * c;
                if (disc >= 0)
                {
                    float tc = (-b - MathF.Sqrt(disc)) / a;
                    if (tc >= 0 && tc <= best)
                    {
                        var p = o + d * tc;
                        float along = Vector3.Dot(p - s.P0, u);
                        // The cylinder solved above is infinite; entries beyond the core's ends
                        // are left to the spheres.
                        if (along >= 0 && along <= len)
                        {
                            hit = true;
                            best = tc;
                            n = Vector3.Normalize(mr + dr * tc);
                        }
                    }
                }
            }
        }
        t = best;
        return hit;
    }
}
