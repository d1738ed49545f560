using System.Numerics;

namespace Lanternfield.Engine.Physics;

/// <summary>
/// A volume in world space. Its tag is its object's tag; its shape follows the world scale.
/// Registered with the physics world while active and enabled.
/// </summary>
public abstract class Collider : Behaviour
{
    internal int PhysicsId = -1;

    public bool IsTrigger { get; set; }

    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 Center { get; set; }

    public RigidBody? AttachedRigidBody { get; internal set; }

    public LayerMask LayerBit => new(1 << SceneObject.Layer);

    /// <summary>World-space axis-aligned bounds of the shape.</summary>
    public abstract Bounds WorldBounds { get; }

    protected internal override void OnEnable() => World.Current.Physics.Register(this);

    protected internal override void OnDisable() => World.Current.Physics.Unregister(this);

    internal override void OnDestroyedInternal() => World.Current.Physics.Unregister(this);
}

public sealed class BoxCollider : Collider
{
    /// <summary>Full size in local units; may be set to zero and restored.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    public override Bounds WorldBounds => Shapes.BoxBounds(this);
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public override Bounds WorldBounds => Shapes.SphereBounds(this);
}

/// <summary>Upright capsule along the local y axis; <see cref="Height"/> includes the caps.</summary>
public class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    public override Bounds WorldBounds => Shapes.CapsuleBounds(this);
}

public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    public bool Intersects(in Bounds o) =>
        MathF.Abs(Center.X - o.Center.X) <= Extents.X + o.Extents.X &&
        MathF.Abs(Center.Y - o.Center.Y) <= Extents.Y + o.Extents.Y &&
        MathF.Abs(Center.Z - o.Center.Z) <= Extents.Z + o.Extents.Z;
}

public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public SceneObject SceneObject => Collider.SceneObject;
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
}

/// <summary>A set of layers as bits.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => (Value & (1 << layer)) != 0;

    public static LayerMask GetMask(params string[] names)
    {
        int v = 0;
        foreach (var n in names)
        {
            int l = Layers.NameToLayer(n);
            if (l >= 0) v |= 1 << l;
        }
        return new LayerMask(v);
    }

    public static implicit operator LayerMask(int value) => new(value);
}

/// <summary>Layer names, shared by every world of the process.</summary>
public static class Layers
{
    private static readonly string?[] s_names = new string?[32];

    static Layers()
    {
        s_names[0] = "Default";
        s_names[2] = "Ignore Raycast";
        s_names[5] = "UI";
    }

    public static void Define(int layer, string name) => s_names[layer] = name;

    /// <summary>−1 for an unknown name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (s_names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? s_names[layer] ?? "" : "";
}
