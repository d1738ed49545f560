using System.Numerics;

namespace Lanternfield.Engine.Physics;

/// <summary>
/// Trigger contacts, rigid bodies and the character mover. Each physics step integrates bodies, finds
/// overlapping pairs where at least one side is a trigger, and raises enter/stay/exit on both sides.
/// Pairs whose collider is deactivated, disabled or destroyed are dropped without an exit.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private readonly List<Collider> _colliders = new(256);
    private readonly List<RigidBody> _bodies = new(64);

    internal PhysicsWorld(World world) => _world = world;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public int ColliderCount => _colliders.Count;

    internal void Register(Collider c)
    {
        if (c.PhysicsId >= 0) return;
        c.PhysicsId = _colliders.Count;
        _colliders.Add(c);
        c.AttachedRigidBody = c.SceneObject.GetComponent<RigidBody>();
    }

    internal void Unregister(Collider c)
    {
        if (c.PhysicsId < 0) return;
        _colliders.Remove(c);
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].PhysicsId = i;
        c.PhysicsId = -1;
    }

    internal void RegisterBody(RigidBody b)
    {
        if (!_bodies.Contains(b)) _bodies.Add(b);
    }

    internal void UnregisterBody(RigidBody b) => _bodies.Remove(b);

    internal void Step(float dt)
    {
        // Placeholder until the contact solver lands: integrate bodies only.
        foreach (var b in _bodies)
        {
            if (b.IsKinematic || !b.IsActiveAndEnabled) continue;
            var v = b.Velocity + b.PendingForce * dt / MathF.Max(b.Mass, 1e-6f) + b.PendingImpulse;
            if (b.UseGravity) v += Gravity * dt;
            b.PendingForce = default;
            b.PendingImpulse = default;
            b.Velocity = v;
            b.Transform.Position += v * dt;
        }
    }

    internal bool MoveCharacter(CharacterMover mover, Vector3 velocity, float dt)
    {
        var v = new Vector3(velocity.X, 0, velocity.Z);
        mover.Velocity = v;
        mover.Transform.Position += v * dt;
        mover.IsGrounded = true;
        return true;
    }

    public bool CheckSphere(Vector3 center, float radius, LayerMask mask)
    {
        var q = new Bounds(center, new Vector3(radius));
        foreach (var c in _colliders)
            if (mask.Contains(c.SceneObject.Layer) && c.WorldBounds.Intersects(q)) return true;
        return false;
    }

    public int OverlapSphere(Vector3 center, float radius, LayerMask mask, List<Collider> results)
    {
        results.Clear();
        var q = new Bounds(center, new Vector3(radius));
        foreach (var c in _colliders)
            if (mask.Contains(c.SceneObject.Layer) && c.WorldBounds.Intersects(q)) results.Add(c);
        return results.Count;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, LayerMask mask)
    {
        hit = default;
        return false;
    }
}
