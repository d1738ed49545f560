using System.Numerics;

namespace Lanternfield.Engine.Physics;

/// <summary>World-space shape geometry of the colliders.</summary>
internal static class Shapes
{
    public static Bounds BoxBounds(BoxCollider b)
    {
        var t = b.Transform;
        var m = t.LocalToWorld;
        var center = Vector3.Transform(b.Center, m);
        var half = b.Size * 0.5f;
        // Extents of a transformed box: sum of |axis| × half size.
        var ax = new Vector3(m.M11, m.M12, m.M13) * half.X;
        var ay = new Vector3(m.M21, m.M22, m.M23) * half.Y;
        var az = new Vector3(m.M31, m.M32, m.M33) * half.Z;
        var ext = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
        return new Bounds(center, ext);
    }

    public static float MaxScale(Transform t)
    {
        var s = Vector3.Abs(t.LossyScale);
        return MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }

    public static Bounds SphereBounds(SphereCollider s)
    {
        var center = s.Transform.TransformPoint(s.Center);
        float r = s.Radius * MaxScale(s.Transform);
        return new Bounds(center, new Vector3(r));
    }

    public static Bounds CapsuleBounds(CapsuleCollider c)
    {
        Segment(c, out var a, out var b, out float r);
        var min = Vector3.Min(a, b) - new Vector3(r);
        var max = Vector3.Max(a, b) + new Vector3(r);
        return new Bounds((min + max) * 0.5f, (max - min) * 0.5f);
    }

    /// <summary>The capsule's core segment and radius in world space.</summary>
    public static void Segment(CapsuleCollider c, out Vector3 a, out Vector3 b, out float radius)
    {
        var t = c.Transform;
        var s = Vector3.Abs(t.LossyScale);
        radius = c.Radius * MathF.Max(s.X, s.Z);
        float half = MathF.Max(0, c.Height * 0.5f * s.Y - radius);
        var center = t.TransformPoint(c.Center);
        var up = t.Up;
        a = center - up * half;
        b = center + up * half;
    }
}
