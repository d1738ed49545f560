using System.Numerics;

namespace Lanternfield.Engine.Physics;

/// <summary>
/// Exact overlap and penetration tests between world shapes. Touching counts as overlapping.
/// Round shapes are handled as a core segment plus radius, so every pair reduces to
/// segment–segment, segment–box or box–box.
/// </summary>
internal static class Intersections
{
    private const float Epsilon = 1e-6f;

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (a.IsEmpty || b.IsEmpty || !a.AabbOverlaps(b)) return false;
        if (a.Kind == ShapeKind.Box)
        {
            if (b.Kind == ShapeKind.Box) return BoxesOverlap(a, b);
            return RoundOverlapsBox(b, a);
        }
        if (b.Kind == ShapeKind.Box) return RoundOverlapsBox(a, b);
        float r = a.Radius + b.Radius;
        return SegmentSegment(a.P0, a.P1, b.P0, b.P1, out _, out _) <= r * r;
    }

    // How far inside the exact tests' boundary a shortcut must be before it answers for them: far more than
    // their rounding, so a shortcut never gives an answer they would not.
    private const float Slack = 1e-3f;

    /// <summary>
    /// The answer of <see cref="SegmentBox"/> against the radius, without its search along the segment (and
    /// mostly without its clip) when the box's own axes keep them apart or a point of the segment is plainly
    /// within reach.
    /// </summary>
    private static bool RoundOverlapsBox(in WorldShape round, in WorldShape box)
    {
        float r = round.Radius;
        float rr = r * r;
        var a = box.ToLocal(round.P0);
        var d = box.ToLocal(round.P1) - a;
        var h = box.Half;
        if (d.LengthSquared() <= 1e-12f)
        {
            // A point: SegmentBox says yes if its clip passes or that one point is within reach.
            float q = PointBoxSq(a, h);
            if (q <= rr) return true;
            // Farther out than a segment this short could reach back in: the clip cannot pass.
            if (q > 1e-10f) return false;
            return Clip(a, d, h, out _, out _);
        }
        var e = a + d;
        var lo = Vector3.Min(a, e);
        var hi = Vector3.Max(a, e);
        // Apart on one of the box's own axes: neither the clip nor the search can find them touching.
        float reach = r * (1 + Slack) + 1e-5f;
        if (lo.X - h.X > reach || -h.X - hi.X > reach || lo.Y - h.Y > reach || -h.Y - hi.Y > reach ||
            lo.Z - h.Z > reach || -h.Z - hi.Z > reach) return false;
        // The search finds the nearest point of the segment, never farther than any one point of it.
        float sure = rr * (1 - Slack);
        if (PointBoxSq(a, h) <= sure || PointBoxSq(e, h) <= sure || PointBoxSq(a + d * 0.5f, h) <= sure) return true;
        if (Clip(a, d, h, out _, out _)) return true;
        return SegmentBox(round.P0, round.P1, box, out _, out _, out _) <= rr;
    }

    /// <summary>
    /// The answer of <see cref="BoxBox"/>, most of it the quick way: the axes' dot products once and the edge
    /// axes unnormalised. An axis whose gap or overlap is within rounding of zero, and an edge axis of nearly
    /// parallel edges, is tested exactly as <see cref="BoxBox"/> tests it.
    /// </summary>
    private static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        Vector3 a0 = a.AxisX, a1 = a.AxisY, a2 = a.AxisZ, b0 = b.AxisX, b1 = b.AxisY, b2 = b.AxisZ;
        var ha = a.Half;
        var hb = b.Half;
        var t = b.Center - a.Center;
        float t0 = Vector3.Dot(t, a0), t1 = Vector3.Dot(t, a1), t2 = Vector3.Dot(t, a2);
        float r00 = Vector3.Dot(a0, b0), r01 = Vector3.Dot(a0, b1), r02 = Vector3.Dot(a0, b2);
        float r10 = Vector3.Dot(a1, b0), r11 = Vector3.Dot(a1, b1), r12 = Vector3.Dot(a1, b2);
        float r20 = Vector3.Dot(a2, b0), r21 = Vector3.Dot(a2, b1), r22 = Vector3.Dot(a2, b2);
        float q00 = MathF.Abs(r00), q01 = MathF.Abs(r01), q02 = MathF.Abs(r02);
        float q10 = MathF.Abs(r10), q11 = MathF.Abs(r11), q12 = MathF.Abs(r12);
        float q20 = MathF.Abs(r20), q21 = MathF.Abs(r21), q22 = MathF.Abs(r22);

        if (!Face(t0, ha.X, hb.X * q00 + hb.Y * q01 + hb.Z * q02, a0, a, b, t)) return false;
        if (!Face(t1, ha.Y, hb.X * q10 + hb.Y * q11 + hb.Z * q12, a1, a, b, t)) return false;
        if (!Face(t2, ha.Z, hb.X * q20 + hb.Y * q21 + hb.Z * q22, a2, a, b, t)) return false;
        if (!Face(t0 * r00 + t1 * r10 + t2 * r20, ha.X * q00 + ha.Y * q10 + ha.Z * q20, hb.X, b0, a, b, t)) return false;
        if (!Face(t0 * r01 + t1 * r11 + t2 * r21, ha.X * q01 + ha.Y * q11 + ha.Z * q21, hb.Y, b1, a, b, t)) return false;
        if (!Face(t0 * r02 + t1 * r12 + t2 * r22, ha.X * q02 + ha.Y * q12 + ha.Z * q22, hb.Z, b2, a, b, t)) return false;

        if (!EdgeQuick(q00, t2 * r10 - t1 * r20, ha.Y * q20 + ha.Z * q10, hb.Y * q02 + hb.Z * q01, a0, b0, a, b, t)) return false;
        if (!EdgeQuick(q01, t2 * r11 - t1 * r21, ha.Y * q21 + ha.Z * q11, hb.X * q02 + hb.Z * q00, a0, b1, a, b, t)) return false;
        if (!EdgeQuick(q02, t2 * r12 - t1 * r22, ha.Y * q22 + ha.Z * q12, hb.X * q01 + hb.Y * q00, a0, b2, a, b, t)) return false;
        if (!EdgeQuick(q10, t0 * r20 - t2 * r00, ha.X * q20 + ha.Z * q00, hb.Y * q12 + hb.Z * q11, a1, b0, a, b, t)) return false;
        if (!EdgeQuick(q11, t0 * r21 - t2 * r01, ha.X * q21 + ha.Z * q01, hb.X * q12 + hb.Z * q10, a1, b1, a, b, t)) return false;
        if (!EdgeQuick(q12, t0 * r22 - t2 * r02, ha.X * q22 + ha.Z * q02, hb.X * q11 + hb.Y * q10, a1, b2, a, b, t)) return false;
        if (!EdgeQuick(q20, t1 * r00 - t0 * r10, ha.X * q10 + ha.Y * q00, hb.Y * q22 + hb.Z * q21, a2, b0, a, b, t)) return false;
        if (!EdgeQuick(q21, t1 * r01 - t0 * r11, ha.X * q11 + ha.Y * q01, hb.X * q22 + hb.Z * q20, a2, b1, a, b, t)) return false;
        if (!EdgeQuick(q22, t1 * r02 - t0 * r12, ha.X * q12 + ha.Y * q02, hb.X * q21 + hb.Y * q20, a2, b2, a, b, t)) return false;
        return true;
    }

    /// <summary>Whether the boxes overlap along a face axis: the quick projection unless it is too close to call.</summary>
    private static bool Face(float dist, float ra, float rb, Vector3 axis, in WorldShape a, in WorldShape b, Vector3 t)
    {
        if (Clear(dist, ra, rb) is { } apart) return !apart;
        var normal = Vector3.UnitY;
        float depth = float.MaxValue;
        return Axis(axis, a, b, t, ref normal, ref depth);
    }

    /// <summary>
    /// The same along the cross of two edges, unnormalised (its length only scales the gap it is compared
    /// with). Nearly parallel edges go to the exact test, which decides whether the axis counts at all.
    /// </summary>
    private static bool EdgeQuick(float cos, float dist, float ra, float rb, Vector3 edgeOfA, Vector3 edgeOfB,
        in WorldShape a, in WorldShape b, Vector3 t)
    {
        if (cos < 1 - 1e-6f && Clear(dist, ra, rb) is { } apart) return !apart;
        var normal = Vector3.UnitY;
        float depth = float.MaxValue;
        return Edge(Vector3.Cross(edgeOfA, edgeOfB), a, b, t, ref normal, ref depth);
    }

    /// <summary>
    /// Whether a projection onto an axis separates the boxes (true) or overlaps them (false), when it is far
    /// enough from touching to trust; null when it is too close to call and the exact test must decide.
    /// </summary>
    private static bool? Clear(float dist, float ra, float rb)
    {
        float gap = MathF.Abs(dist) - (ra + rb);
        float room = (ra + rb) * Slack + 1e-5f;
        if (gap > room) return true;
        if (gap < -room) return false;
        return null;
    }

    /// <summary>
    /// When the shapes overlap, the unit <paramref name="normal"/> that pushes <paramref name="a"/> out of
    /// <paramref name="b"/> and the distance to push.
    /// </summary>
    public static bool Penetration(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY;
        depth = 0;
        if (a.IsEmpty || b.IsEmpty || !a.AabbOverlaps(b)) return false;
        if (a.Kind == ShapeKind.Box)
        {
            if (b.Kind == ShapeKind.Box) return BoxBox(a, b, out normal, out depth);
            bool hit = RoundBox(b, a, out normal, out depth);
            normal = -normal;
            return hit;
        }
        if (b.Kind == ShapeKind.Box) return RoundBox(a, b, out normal, out depth);

        float d2 = SegmentSegment(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
        float r = a.Radius + b.Radius;
        if (d2 > r * r) return false;
        float d = MathF.Sqrt(d2);
        if (d > Epsilon) normal = (ca - cb) / d;
        else
        {
            // Cores cross: push sideways from b's axis, or up when there is none.
            var side = a.Center - b.Center;
            side -= b.AxisY * Vector3.Dot(side, b.AxisY);
            normal = side.LengthSquared() > Epsilon ? Vector3.Normalize(side) : Vector3.UnitY;
        }
        depth = r - d;
        return true;
    }

    private static bool RoundBox(in WorldShape round, in WorldShape box, out Vector3 normal, out float depth)
    {
        float d2 = SegmentBox(round.P0, round.P1, box, out var onSeg, out var onBox, out var inside);
        normal = Vector3.UnitY;
        depth = 0;
        if (d2 > round.Radius * round.Radius) return false;
        if (!inside)
        {
            float d = MathF.Sqrt(d2);
            if (d > Epsilon)
            {
                normal = (onSeg - onBox) / d;
                depth = round.Radius - d;
                return true;
            }
        }
        // The core is inside the box: leave through the nearest face.
        var q = box.ToLocal(onSeg);
        var h = box.Half;
        float dx = h.X - MathF.Abs(q.X), dy = h.Y - MathF.Abs(q.Y), dz = h.Z - MathF.Abs(q.Z);
        if (dy <= dx && dy <= dz) { normal = box.AxisY * Sign(q.Y); depth = dy; }
        else if (dx <= dz) { normal = box.AxisX * Sign(q.X); depth = dx; }
        else { normal = box.AxisZ * Sign(q.Z); depth = dz; }
        depth += round.Radius;
        return true;
    }

    private static float Sign(float v) => v < 0 ? -1f : 1f;

    /// <summary>Squared distance between two segments (either may be a point) and the closest points.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { s = 0; t = 0; }
        else if (a <= 1e-12f) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel cores (every upright capsule pair): any s works, the clamping below fixes t.
                s = denom > 1e-7f * a * e ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    /// <summary>
    /// Squared distance between a segment and a box with the closest points; <paramref name="inside"/>
    /// when the segment passes through the box (distance 0, <paramref name="onSeg"/> a point inside).
    /// </summary>
    public static float SegmentBox(Vector3 p0, Vector3 p1, in WorldShape box, out Vector3 onSeg, out Vector3 onBox, out bool inside)
    {
        var a = box.ToLocal(p0);
        var d = box.ToLocal(p1) - a;
        var h = box.Half;
        if (Clip(a, d, h, out float t0, out float t1))
        {
            inside = true;
            onSeg = onBox = box.ToWorld(a + d * ((t0 + t1) * 0.5f));
            return 0;
        }
        inside = false;
        float t = 0;
        if (d.LengthSquared() > 1e-12f)
        {
            // Distance to a convex set is convex along the segment, so a ternary search finds the minimum.
            float lo = 0, hi = 1;
            for (int i = 0; i < 40; i++)
            {
                float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
                if (PointBoxSq(a + d * m1, h) <= PointBoxSq(a + d * m2, h)) hi = m2;
                else lo = m1;
            }
            t = (lo + hi) * 0.5f;
        }
        var p = a + d * t;
        var q = Vector3.Clamp(p, -h, h);
        onSeg = box.ToWorld(p);
        onBox = box.ToWorld(q);
        return (p - q).LengthSquared();
    }

    private static float PointBoxSq(Vector3 p, Vector3 h) => (p - Vector3.Clamp(p, -h, h)).LengthSquared();

    /// <summary>Clips the local segment a + d·t, t in [0, 1], to the box [−h, h].</summary>
    private static bool Clip(Vector3 a, Vector3 d, Vector3 h, out float t0, out float t1)
    {
        t0 = 0;
        t1 = 1;
        return ClipAxis(a.X, d.X, h.X, ref t0, ref t1) && ClipAxis(a.Y, d.Y, h.Y, ref t0, ref t1) &&
               ClipAxis(a.Z, d.Z, h.Z, ref t0, ref t1);
    }

    private static bool ClipAxis(float a, float d, float h, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return a >= -h && a <= h;
        float ta = (-h - a) / d, tb = (h - a) / d;
        if (ta > tb) (ta, tb) = (tb, ta);
        if (ta > t0) t0 = ta;
        if (tb < t1) t1 = tb;
        return t0 <= t1;
    }

    /// <summary>Separating-axis test of two oriented boxes; the normal pushes a out of b along the least overlap.</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        var t = b.Center - a.Center;
        normal = Vector3.UnitY;
        depth = float.MaxValue;
        if (!Axis(a.AxisX, a, b, t, ref normal, ref depth)) return false;
        if (!Axis(a.AxisY, a, b, t, ref normal, ref depth)) return false;
        if (!Axis(a.AxisZ, a, b, t, ref normal, ref depth)) return false;
        if (!Axis(b.AxisX, a, b, t, ref normal, ref depth)) return false;
        if (!Axis(b.AxisY, a, b, t, ref normal, ref depth)) return false;
        if (!Axis(b.AxisZ, a, b, t, ref normal, ref depth)) return false;
        if (!Cross(a.AxisX, b, a, t, ref normal, ref depth)) return false;
        if (!Cross(a.AxisY, b, a, t, ref normal, ref depth)) return false;
        if (!Cross(a.AxisZ, b, a, t, ref normal, ref depth)) return false;
        return true;
    }

    private static bool Cross(Vector3 axisOfA, in WorldShape b, in WorldShape a, Vector3 t, ref Vector3 normal, ref float depth) =>
        Edge(Vector3.Cross(axisOfA, b.AxisX), a, b, t, ref normal, ref depth) &&
        Edge(Vector3.Cross(axisOfA, b.AxisY), a, b, t, ref normal, ref depth) &&
        Edge(Vector3.Cross(axisOfA, b.AxisZ), a, b, t, ref normal, ref depth);

    private static bool Edge(Vector3 l, in WorldShape a, in WorldShape b, Vector3 t, ref Vector3 normal, ref float depth)
    {
        float len = l.Length();
        // Parallel edges: the face axes already cover this direction.
        if (len < 1e-4f) return true;
        return Axis(l / len, a, b, t, ref normal, ref depth);
    }

    private static bool Axis(Vector3 l, in WorldShape a, in WorldShape b, Vector3 t, ref Vector3 normal, ref float depth)
    {
        float dist = Vector3.Dot(t, l);
        float overlap = a.Reach(l) + b.Reach(l) - MathF.Abs(dist);
        if (overlap < 0) return false;
        if (overlap < depth)
        {
            depth = overlap;
            normal = dist > 0 ? -l : l;
        }
        return true;
    }
}
