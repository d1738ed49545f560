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
