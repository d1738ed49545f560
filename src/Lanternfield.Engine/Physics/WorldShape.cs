/*
 * Holds one collider in world space as plain values, so that broad-phase and contact code need not
 * go back to its transform. Kind decides which fields carry meaning: a box uses Center, the axes
 * and Half, the round shapes use P0, P1 and Radius. Min and Max are stored rather than computed,
 * so code that moves or resizes a shape must update them as well.
 */
using System.Numerics;

namespace Lanternfield.Engine.Physics;

internal enum ShapeKind : byte
{
    /// <summary>
    /// Comes first, so a default WorldShape is empty.
    /// </summary>
    Empty,
    Sphere,
    Capsule,
    Box,
}

/// <summary>
/// A collider's shape in world space. Spheres and capsules are a core segment (a point for spheres)
/// plus a radius; boxes are oriented boxes with half extents.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 P0;
    public Vector3 P1;
    public float Radius;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;
    public Vector3 Min;
    public Vector3 Max;

    public readonly bool IsEmpty => Kind == ShapeKind.Empty;

    /// <summary>
    /// Touching bounds count as overlapping. A NaN bound fails its comparison and so gives false.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public readonly bool AabbOverlaps(in WorldShape o) =>
        Min.X <= o.Max.X && o.Min.X <= Max.X &&
        Min.Y <= o.Max.Y && o.Min.Y <= Max.Y &&
        Min.Z <= o.Max.Z && o.Min.Z <= Max.Z;

    /// <summary>
    /// Dot products undo the rotation only because the axes are unit length and perpendicular;
    /// ToWorld is the inverse under the same condition.
    /// </summary>
    public readonly Vector3 ToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToWorld(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    /// <summary>
    /// Center is left out because a direction has no position.
    /// </summary>
    public readonly Vector3 LocalDirection(Vector3 world) =>
        new(Vector3.Dot(world, AxisX), Vector3.Dot(world, AxisY), Vector3.Dot(world, AxisZ));

    public readonly Vector3 WorldDirection(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    /// <summary>How far the shape reaches from its center along the unit direction <paramref name="n"/>.</summary>
    public readonly float Reach(Vector3 n)
    {
        if (Kind == ShapeKind.Box)
            return Half.X * MathF.Abs(Vector3.Dot(AxisX, n)) + Half.Y * MathF.Abs(Vector3.Dot(AxisY, n)) +
                   Half.Z * MathF.Abs(Vector3.Dot(AxisZ, n));
        // The segment reaches half its projected length either side of the center: ends 1 apart
        // along n with radius 0.5 reach 1. A sphere's ends coincide, leaving the radius.
        return Radius + MathF.Abs(Vector3.Dot(P1 - P0, n)) * 0.5f;
    }

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        var s = new WorldShape
        {
            Kind = radius > 0 && IsFinite(center) && float.IsFinite(radius) ? ShapeKind.Sphere : ShapeKind.Empty,
            Center = center,
            P0 = center,
            P1 = center,
            Radius = radius,
            AxisX = Vector3.UnitX,
            AxisY = Vector3.UnitY,
            AxisZ = Vector3.UnitZ,
        };
        // The clamp keeps Min from passing Max when the radius is negative, though that shape is
        // already Empty.
        var r = new Vector3(MathF.Max(radius, 0));
        s.Min = center - r;
        s.Max = center + r;
        return s;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
