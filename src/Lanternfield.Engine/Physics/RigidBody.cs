using System.Numerics;

namespace Lanternfield.Engine.Physics;

public enum ForceMode
{
    /// <summary>Spread over one physics step: Δv = F·Δt/m.</summary>
    Force,
    /// <summary>Δv = F/m at once.</summary>
    Impulse,
    VelocityChange,
}

/// <summary>
/// A dynamic body: gravity, velocity, and contact with static colliders (pieces land on the ground).
/// Kinematic bodies are moved only by their transform.
/// </summary>
public sealed class RigidBody : Behaviour
{
    internal Vector3 PendingForce;
    internal Vector3 PendingImpulse;
    internal int BodyIndex = -1;
    // The resting contact buffers come with the body: a pool copy built ahead then registers without allocating.
    internal BodyRest Rest = new() { Contacts = new PairList.Pair[4], ContactKeys = new ulong[4] };
    /// <summary>The last two full steps (a body swapping between two places needs both); made with the body too.</summary>
    internal readonly BodyTrace[] Traces = [BodyTrace.New(), BodyTrace.New()];
    internal int NextTrace;
    /// <summary>Its transform's version when physics last left it; any other change ends the traces.</summary>
    internal int TracedVersion;

    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    public Vector3 Velocity { get; set; }

    public float Mass { get; set; } = 1f;

    /// <summary>Fraction of speed kept per second on the ground (simple friction).</summary>
    public float GroundFriction { get; set; } = 0.02f;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Impulse: PendingImpulse += force / MathF.Max(Mass, 1e-6f); break;
            default: PendingImpulse += force; break;
        }
    }

    protected internal override void OnEnable() => World.Current.Physics.RegisterBody(this);

    protected internal override void OnDisable() => World.Current.Physics.UnregisterBody(this);

    internal override void OnDestroyedInternal()
    {
        var physics = World.Current.Physics;
        physics.UnregisterBody(this);
        physics.DetachBody(this);
    }
}

/// <summary>
/// A body that ended two steps exactly where it began, with the same velocity, is resting: the same step
/// again would give the same result. It is then skipped, and its contacts are reported as they were,
/// until anything that step depends on changes.
/// </summary>
internal struct BodyRest
{
    public bool Asleep;
    public int QuietSteps;
    public int TransformVersion;
    public int Signature;
    public Vector3 Velocity;
    public Vector3 Gravity;
    public float Dt, Mass, Friction;
    public bool UseGravity;
    /// <summary>Where the step's resolution can reach: a solid changing inside it wakes the body.</summary>
    public Vector3 Min, Max;
    public PairList.Pair[]? Contacts;
    public ulong[]? ContactKeys;
    public int ContactCount;
}

/// <summary>
/// The path of one of a body's recent steps. A piece on the ground whose sideways speed dies away goes on
/// stepping for many seconds without moving, or swaps between two heights an ulp apart. While a step starts
/// where a recorded one started, its moves land where they landed and nothing around it changed, it takes
/// the same path through the same contacts: only the velocity's arithmetic along the recorded normals is
/// redone, and the penetration tests are not.
/// </summary>
internal struct BodyTrace
{
    public const int MaxNormals = 24;
    /// <summary>The body step's own limit of substeps.</summary>
    public const int MaxSteps = 8;

    public static BodyTrace New() => new()
    {
        From = new Vector3[MaxSteps],
        Moved = new Vector3[MaxSteps],
        Normals = new Vector3[MaxNormals],
        Contacts = new PairList.Pair[4],
        ContactKeys = new ulong[4],
    };

    public bool Valid;
    public int Signature;
    public Vector3 Gravity;
    public float Dt, Mass, Friction;
    public bool UseGravity;
    public bool Grounded;
    public int Steps;
    public Vector3 Start;
    /// <summary>The last position the step set.</summary>
    public Vector3 End;
    /// <summary>Per substep: where it began and the position the move set.</summary>
    public Vector3[]? From, Moved;
    /// <summary>Every contact normal in the order the step met them.</summary>
    public Vector3[]? Normals;
    public int NormalCount;
    /// <summary>Where the step tested: a solid changing inside it ends the trace.</summary>
    public Vector3 Min, Max;
    public PairList.Pair[]? Contacts;
    public ulong[]? ContactKeys;
    public int ContactCount;
}
