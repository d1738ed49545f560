using System.Numerics;

namespace Lanternfield.Engine.Physics;

/// <summary>
/// A volume in world space. Its tag is its object's tag; its shape follows the world scale.
/// Registered with the physics world while active and enabled.
/// </summary>
public abstract class Collider : Behaviour
{
    internal int PhysicsId = -1;
    /// <summary>Unique per registration; pairs remember it so a re-registered collider starts fresh.</summary>
    internal int RegistrationId;
    /// <summary>Its place in the broad phase's per-collider tables while registered, or −1.</summary>
    internal int Slot = -1;
    internal BroadProxy Proxy = BroadProxy.New;
    // Room made with the collider: a pool copy built ahead meets its first contact without allocating.
    internal ContactHandlers Handlers = ContactHandlers.WithRoom(4);

    private Vector3 _center;
    private int _shapeVersion;
    private int _cachedShapeVersion = -1;
    private int _cachedTransformVersion = -1;
    private WorldShape _shape;

    public bool IsTrigger { get; set; }

    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public RigidBody? AttachedRigidBody { get; internal set; }

    public LayerMask LayerBit => new(1 << SceneObject.Layer);

    /// <summary>World-space axis-aligned bounds of the shape.</summary>
    public Bounds WorldBounds
    {
        get
        {
            ref readonly var s = ref Shape;
            return new Bounds((s.Min + s.Max) * 0.5f, (s.Max - s.Min) * 0.5f);
        }
    }

    /// <summary>The world shape, recomputed only when the transform or a shape value changed.</summary>
    internal ref readonly WorldShape Shape
    {
        // The check inlines into the broad phase's loops; the recompute stays out of them.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get
        {
            var t = Transform;
            if (_cachedTransformVersion != t.Version || _cachedShapeVersion != _shapeVersion) Recompute(t);
            return ref _shape;
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void Recompute(Transform t)
    {
        Compute(t, out _shape);
        _cachedTransformVersion = t.Version;
        _cachedShapeVersion = _shapeVersion;
    }

    /// <summary>The shape as last computed; the broad phase reads it after refreshing every collider.</summary>
    internal ref readonly WorldShape LastShape => ref _shape;

    /// <summary>A dynamic (non-kinematic, enabled) body moves this collider.</summary>
    // Asked of every collider on every step: inlined, the common case (no body) is one null test.
    internal bool IsDynamic
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => AttachedRigidBody is { IsKinematic: false, IsActiveAndEnabled: true, IsAlive: true };
    }

    /// <summary>Stops bodies and the character mover: solid, and not moved by a dynamic body.</summary>
    internal bool IsStaticSolid
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => !IsTrigger && !IsDynamic && this is not CharacterMover;
    }

    private protected abstract void Compute(Transform t, out WorldShape shape);

    private protected void ShapeChanged() => _shapeVersion++;

    internal int ShapeVersion => _shapeVersion;

    protected internal override void OnEnable() => World.Current.Physics.Register(this);

    protected internal override void OnDisable() => World.Current.Physics.Unregister(this);

    internal override void OnDestroyedInternal() => World.Current.Physics.Unregister(this);
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full size in local units; may be set to zero (overlapping nothing) and restored.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    private protected override void Compute(Transform t, out WorldShape shape) => Shapes.Box(t, Center, _size, out shape);
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    private protected override void Compute(Transform t, out WorldShape shape) => Shapes.Sphere(t, Center, _radius, out shape);
}

/// <summary>Upright capsule along the local y axis; <see cref="Height"/> includes the caps.</summary>
public class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    private protected override void Compute(Transform t, out WorldShape shape) =>
        Shapes.Capsule(t, Center, _radius, _height, out shape);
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
