using System.Numerics;

namespace Lanternfield.Engine.Physics;

/// <summary>
/// Walks a character: <see cref="SimpleMove"/> ignores the vertical part of the velocity, moves by
/// velocity × Δt, applies gravity and slides along static colliders. It takes part in triggers.
/// </summary>
public sealed class CharacterMover : CapsuleCollider
{
    internal float VerticalSpeed;

    public bool IsGrounded { get; internal set; }

    /// <summary>The horizontal velocity of the last move.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>Moves this frame; returns whether the character stands on the ground afterwards.</summary>
    public bool SimpleMove(Vector3 velocity) => World.Current.Physics.MoveCharacter(this, velocity, Time.DeltaTime);
}
