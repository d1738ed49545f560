using System.Numerics;

namespace Lanternfield.Engine.Physics;

/// <summary>Rigid bodies: integration, resting contact against static colliders and collision events.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Normals steeper than this count as ground (friction, grounded).</summary>
    private const float GroundNormalY = 0.7f;
    private const int MaxSubsteps = 8;

    private RigidBody[] _bodies = new RigidBody[64];
    private int _bodyCount;
    private readonly List<Collider> _solids = new(64);

    private PairList _contactsPrev = new();
    private PairList _contactsCurr = new();
    private readonly PairList _contactExits = new();
    private int[] _contactEnters = new int[16];
    private int _contactEnterCount;
    private int[] _contactStays = new int[16];
    private int _contactStayCount;
    private readonly Collision _collision = new();
    private int _asleepCount;

    /// <summary>Bodies skipped as resting at the last step.</summary>
    public int RestingBodyCount => _asleepCount;

    internal void RegisterBody(RigidBody b)
    {
        if (b.BodyIndex >= 0) return;
        b.Rest.Asleep = false;
        b.Rest.QuietSteps = 0;
        // Made with the body (a fallback here), so that coming to rest later allocates nothing.
        b.Rest.Contacts ??= new PairList.Pair[4];
        b.Rest.ContactKeys ??= new ulong[4];
        if (_bodyCount == _bodies.Length) Array.Resize(ref _bodies, _bodyCount * 2);
        b.BodyIndex = _bodyCount;
        _bodies[_bodyCount++] = b;
        var comps = b.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.IsAlive) c.AttachedRigidBody = b;
    }

    internal void UnregisterBody(RigidBody b)
    {
        int i = b.BodyIndex;
        if (i < 0) return;
        int last = --_bodyCount;
        var moved = _bodies[last];
        _bodies[i] = moved;
        moved.BodyIndex = i;
        _bodies[last] = null!;
        b.BodyIndex = -1;
    }

    /// <summary>A destroyed body no longer moves its colliders; they turn static.</summary>
    internal void DetachBody(RigidBody b)
    {
        var comps = b.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.AttachedRigidBody == b) c.AttachedRigidBody = null;
    }

    private void StepBodies(float dt)
    {
        _solids.Clear();
        if (_bodyCount == 0) return;
        for (int i = 0; i < _count; i++)
        {
            var c = _colliders[i];
            if (c.IsStaticSolid && !c.Shape.IsEmpty) _solids.Add(c);
        }
        _asleepCount = 0;
        for (int i = 0; i < _bodyCount; i++)
        {
            var b = _bodies[i];
            if (!b.IsActiveAndEnabled || b.IsKinematic)
            {
                b.Rest.Asleep = false;
                b.Rest.QuietSteps = 0;
                if (!b.IsActiveAndEnabled) continue;
                b.PendingForce = default;
                b.PendingImpulse = default;
                continue;
            }
            if (b.Rest.Asleep)
            {
                if (StillResting(b, dt))
                {
                    ReplayContacts(b);
                    _asleepCount++;
                    continue;
                }
                b.Rest.Asleep = false;
                b.Rest.QuietSteps = 0;
            }
            var before = b.Transform.Position;
            var velocityBefore = b.Velocity;
            bool quiet = b.PendingForce == Vector3.Zero && b.PendingImpulse == Vector3.Zero;
            int contactsFrom = _contactsCurr.Count;
            Integrate(b, dt);
            if (quiet && b.Transform.Position == before && b.Velocity == velocityBefore)
            {
                if (++b.Rest.QuietSteps >= 2) FallAsleep(b, dt, contactsFrom);
            }
            else b.Rest.QuietSteps = 0;
        }
    }

    private bool StillResting(RigidBody b, float dt)
    {
        ref var r = ref b.Rest;
        return b.Transform.Version == r.TransformVersion
            && b.PendingForce == Vector3.Zero && b.PendingImpulse == Vector3.Zero
            && b.Velocity == r.Velocity && Gravity == r.Gravity && dt == r.Dt
            && b.UseGravity == r.UseGravity && b.Mass == r.Mass && b.GroundFriction == r.Friction
            && Signature(b) == r.Signature
            && !_broad.SolidChangedNear(r.Min, r.Max);
    }

    private void FallAsleep(RigidBody b, float dt, int contactsFrom)
    {
        ref var r = ref b.Rest;
        var comps = b.SceneObject.Components;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || c.PhysicsId < 0 || c.IsTrigger) continue;
            ref readonly var s = ref c.Shape;
            if (s.IsEmpty) continue;
            min = Vector3.Min(min, s.Min);
            max = Vector3.Max(max, s.Max);
        }
        // A non-finite body keeps stepping as before.
        if (!WorldShape.IsFinite(min) || !WorldShape.IsFinite(max)) return;
        // The step moves the body by about (v + g·dt)·dt before pushing it back: anything it can touch on the way lies within that.
        var v = b.UseGravity ? r.Velocity + Gravity * dt : b.Velocity;
        float reach = (v * dt).Length() * 2f + 1e-3f;
        r.Min = min - new Vector3(reach);
        r.Max = max + new Vector3(reach);
        r.Asleep = true;
        r.TransformVersion = b.Transform.Version;
        r.Velocity = b.Velocity;
        r.Gravity = Gravity;
        r.Dt = dt;
        r.UseGravity = b.UseGravity;
        r.Mass = b.Mass;
        r.Friction = b.GroundFriction;
        r.Signature = Signature(b);
        int n = _contactsCurr.Count - contactsFrom;
        if (r.Contacts is null || r.Contacts.Length < n)
        {
            r.Contacts = new PairList.Pair[Math.Max(4, n * 2)];
            r.ContactKeys = new ulong[r.Contacts.Length];
        }
        for (int i = 0; i < n; i++)
        {
            r.Contacts[i] = _contactsCurr[contactsFrom + i];
            r.ContactKeys![i] = _contactsCurr.KeyAt(contactsFrom + i);
        }
        r.ContactCount = n;
    }

    private void ReplayContacts(RigidBody b)
    {
        ref var r = ref b.Rest;
        for (int i = 0; i < r.ContactCount; i++) _contactsCurr.Append(r.ContactKeys![i], r.Contacts![i]);
    }

    /// <summary>Which solid colliders the body has and their shape settings; a change wakes a resting body.</summary>
    private static int Signature(RigidBody b)
    {
        var comps = b.SceneObject.Components;
        int h = comps.Count;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || c.PhysicsId < 0 || c.IsTrigger) continue;
            h = h * 31 + c.RegistrationId;
            h = h * 31 + c.ShapeVersion;
            h = h * 31 + (c.IsAlive ? 1 : 0);
        }
        return h;
    }

    private void Integrate(RigidBody b, float dt)
    {
        var v = b.Velocity + b.PendingForce * (dt / MathF.Max(b.Mass, 1e-6f)) + b.PendingImpulse;
        if (b.UseGravity) v += Gravity * dt;
        b.PendingForce = default;
        b.PendingImpulse = default;

        var delta = v * dt;
        int steps = Substeps(b, delta);
        var t = b.Transform;
        bool grounded = false;
        for (int s = 0; s < steps; s++)
        {
            t.Position += delta / steps;
            if (_solids.Count > 0) ResolveBody(b, ref v, ref grounded);
        }
        if (grounded)
        {
            float keep = MathF.Pow(Math.Clamp(b.GroundFriction, 0, 1), dt);
            v.X *= keep;
            v.Z *= keep;
        }
        b.Velocity = v;
    }

    /// <summary>Enough substeps that no step moves a body more than half its size, so thin floors hold.</summary>
    private static int Substeps(RigidBody b, Vector3 delta)
    {
        float dist = delta.Length();
        if (dist < 1e-6f) return 1;
        var dir = delta / dist;
        float size = float.MaxValue;
        var comps = b.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || c.PhysicsId < 0 || c.IsTrigger) continue;
            ref readonly var s = ref c.Shape;
            if (!s.IsEmpty) size = MathF.Min(size, s.Reach(dir));
        }
        if (size == float.MaxValue) return 1;
        return Math.Clamp((int)MathF.Ceiling(dist / MathF.Max(size, 1e-3f)), 1, MaxSubsteps);
    }

    private void ResolveBody(RigidBody b, ref Vector3 v, ref bool grounded)
    {
        var comps = b.SceneObject.Components;
        var t = b.Transform;
        for (int iter = 0; iter < 3; iter++)
        {
            bool pushed = false;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not Collider c || c.PhysicsId < 0 || c.IsTrigger || !c.IsAlive) continue;
                for (int s = 0; s < _solids.Count; s++)
                {
                    var solid = _solids[s];
                    if (solid.SceneObject == b.SceneObject) continue;
                    ref readonly var shape = ref c.Shape;
                    ref readonly var other = ref solid.Shape;
                    if (!Intersections.Penetration(shape, other, out var n, out float depth)) continue;
                    _contactsCurr.AddContact(c, solid, shape.Center - n * shape.Reach(n), n);
                    if (n.Y > GroundNormalY) grounded = true;
                    float vn = Vector3.Dot(v, n);
                    if (vn < 0) v -= n * vn;
                    if (depth <= 0) continue;
                    t.Position += n * depth;
                    pushed = true;
                }
            }
            if (!pushed) break;
        }
    }

    private void DiffContacts()
    {
        var prev = _contactsPrev;
        var curr = _contactsCurr;
        curr.Sort();
        curr.RemoveDuplicates();
        _contactEnterCount = 0;
        _contactStayCount = 0;
        _contactExits.Clear();
        int i = 0, j = 0;
        while (i < prev.Count || j < curr.Count)
        {
            if (j >= curr.Count || i < prev.Count && prev.KeyAt(i) < curr.KeyAt(j))
            {
                ref var gone = ref prev[i];
                if (gone.IsLive) _contactExits.Append(prev.KeyAt(i), gone);
                i++;
            }
            else if (i >= prev.Count || curr.KeyAt(j) < prev.KeyAt(i))
            {
                Push(ref _contactEnters, ref _contactEnterCount, j);
                j++;
            }
            else
            {
                Push(ref _contactStays, ref _contactStayCount, j);
                i++;
                j++;
            }
        }
        (_contactsPrev, _contactsCurr) = (_contactsCurr, _contactsPrev);
        _contactsCurr.Clear();
    }

    private void DispatchContacts()
    {
        var pairs = _contactsPrev;
        for (int k = 0; k < _contactEnterCount; k++) RaiseCollision(ref pairs[_contactEnters[k]], TriggerPhase.Enter);
        for (int k = 0; k < _contactStayCount; k++) RaiseCollision(ref pairs[_contactStays[k]], TriggerPhase.Stay);
        for (int k = 0; k < _contactExits.Count; k++) RaiseCollision(ref _contactExits[k], TriggerPhase.Exit);
        _contactExits.Clear();
    }

    private void RaiseCollision(ref PairList.Pair pair, TriggerPhase phase)
    {
        if (!pair.IsLive) return;
        SendContact(pair.A, pair.B, phase, collision: true, pair.Point, pair.Normal);
        if (!pair.IsLive) return;
        SendContact(pair.B, pair.A, phase, collision: true, pair.Point, -pair.Normal);
    }

    /// <summary>The one <see cref="Collision"/> object is reused; handlers must not keep it.</summary>
    private void CallCollision(Behaviour b, Collider other, Vector3 point, Vector3 normal, TriggerPhase phase)
    {
        _collision.Collider = other;
        _collision.Point = point;
        _collision.Normal = normal;
        try
        {
            switch (phase)
            {
                case TriggerPhase.Enter: b.OnCollisionEnter(_collision); break;
                case TriggerPhase.Stay: b.OnCollisionStay(_collision); break;
                default: b.OnCollisionExit(_collision); break;
            }
        }
        catch (Exception e) { _world.ReportException(e, b); }
    }
}
