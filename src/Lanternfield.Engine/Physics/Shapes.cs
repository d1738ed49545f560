/*
 * Turns a collider's local center and size, together with its transform, into a world-space shape
 * with enclosing bounds. Spheres and capsules are built on WorldShape.Sphere and share its check
 * of center and radius, while a box checks its own numbers. Unusable input throws nothing here:
 * the shape comes back with the Empty kind, which later code has to test.
 */
using System.Numerics;

namespace Lanternfield.Engine.Physics;

/// <summary>Builds the world-space shapes of the colliders from their transforms.</summary>
internal static class Shapes
{
    public static float MaxScale(Vector3 lossy)
    {
        var s = Vector3.Abs(lossy);
        return MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }

    public static void Box(Transform t, Vector3 center, Vector3 size, out WorldShape s)
    {
        var rot = t.Rotation;
        // Absolute values keep the half extents from going negative under a mirrored scale or a
        // negative size.
        var half = Vector3.Abs(size) * 0.5f * Vector3.Abs(t.LossyScale);
        s = default;
        s.Center = t.TransformPoint(center);
        s.P0 = s.P1 = s.Center;
        s.AxisX = Vector3.Transform(Vector3.UnitX, rot);
        s.AxisY = Vector3.Transform(Vector3.UnitY, rot);
        s.AxisZ = Vector3.Transform(Vector3.UnitZ, rot);
        s.Half = half;
        // Each world axis sums what the three turned box axes reach along it: a box with X and Z
        // halves of 1, turned 45° about Y, reaches about 1.41 on both.
        var ext = Vector3.Abs(s.AxisX) * half.X + Vector3.Abs(s.AxisY) * half.Y + Vector3.Abs(s.AxisZ) * half.Z;
        s.Min = s.Center - ext;
        s.Max = s.Center + ext;
        // A box shrunk to nothing is how volumes get switched off without deactivating them.
        bool usable = half != Vector3.Zero && WorldShape.IsFinite(s.Center) && WorldShape.IsFinite(half);
        s.Kind = usable ? ShapeKind.Box : ShapeKind.Empty;
    }

    public static void Sphere(Transform t, Vector3 center, float radius, out WorldShape s) =>
        s = WorldShape.Sphere(t.TransformPoint(center), radius * MaxScale(t.LossyScale));

    public static void Capsule(Transform t, Vector3 center, float radius, float height, out WorldShape s)
    {
        var scale = Vector3.Abs(t.LossyScale);
        float r = radius * MathF.Max(scale.X, scale.Z);
        // The height includes both caps, so the radius comes off: height 2 and radius 0.5 at scale
        // 1 leave 0.5. A height below twice the radius clamps to 0, which leaves a ball.
        float half = MathF.Max(0, height * 0.5f * scale.Y - r);
        var c = t.TransformPoint(center);
        var up = Vector3.Transform(Vector3.UnitY, t.Rotation);
        s = WorldShape.Sphere(c, r);
        if (s.IsEmpty) return;
        s.Kind = ShapeKind.Capsule;
        s.AxisY = up;
        s.P0 = c - up * half;
        s.P1 = c + up * half;
        var rv = new Vector3(r);
        s.Min = Vector3.Min(s.P0, s.P1) - rv;
        s.Max = Vector3.Max(s.P0, s.P1) + rv;
        // The sphere check never saw the height, so a NaN or infinite one is caught at the
        // segment's ends.
        if (!WorldShape.IsFinite(s.P0) || !WorldShape.IsFinite(s.P1)) s.Kind = ShapeKind.Empty;
    }
}
