/*
 * Moves the world's rigid bodies by one step and turns their contacts with static solids into
 * enter, stay and exit calls. StepBodies picks the cheapest way for each body: replay the stored
 * contacts of a resting one, redo a recorded path with Retrace, or run Integrate, which moves in
 * substeps and lets ResolveBody push the body out of solids. Whichever way is taken, contacts are
 * appended to _contactsCurr. DiffContacts then compares that list with the previous step's and
 * swaps the two, and DispatchContacts raises the events from the swapped list. The three must run
 * in that order, because the stored event indices only fit the list that the latest swap left in
 * _contactsPrev.
 */
using System.Numerics;

namespace Lanternfield.Engine.Physics;

/// <summary>Rigid bodies: integration, resting contact against static colliders and collision events.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Normals steeper than this count as ground (friction, grounded).</summary>
    private const float GroundNormalY = 0.7f;
    /// <summary>
    /// Tied to the trace's own limit because Integrate records every substep in the trace by index.
    /// </summary>
    private const int MaxSubsteps = BodyTrace.MaxSteps;

    /// <summary>
    /// Slots 0 to _bodyCount - 1 are filled without gaps, and each body's BodyIndex is its slot, or
    /// -1 once removed. Removal reorders the array, so a slot number must not be kept elsewhere.
    /// </summary>
    private RigidBody[] _bodies = new RigidBody[64];
    private int _bodyCount;
    /// <summary>
    /// Rebuilt at the start of every StepBodies, and the only colliders that ResolveBody tests
    /// bodies against.
    /// </summary>
    private readonly List<Collider> _solids = new(64);

    // Room for this many contacts per body slot: a body lying on the ground touches a few solids at most (the
    // farm's busiest pile was about 3 per body), so a pile of pieces grows no contact list mid-game.
    private const int ContactsPerBody = 4;

    /// <summary>
    /// Between steps this holds the last step's contacts, sorted and without duplicates, which the
    /// next DiffContacts relies on.
    /// </summary>
    private PairList _contactsPrev = new(64 * ContactsPerBody);
    /// <summary>
    /// Filled in body order during StepBodies, so one body's contacts are the run from the count
    /// noted before its step up to the current count. Sorting before all bodies are done would
    /// break those runs.
    /// </summary>
    private PairList _contactsCurr = new(64 * ContactsPerBody);
    private readonly PairList _contactExits = new(64 * ContactsPerBody);
    /// <summary>
    /// Indices, not pairs: they point into the list that DiffContacts has just moved to
    /// _contactsPrev.
    /// </summary>
    private int[] _contactEnters = new int[64 * ContactsPerBody];
    private int _contactEnterCount;
    private int[] _contactStays = new int[64 * ContactsPerBody];
    private int _contactStayCount;
    private readonly Collision _collision = new();
    private int _asleepCount;
    private int _tracedCount;

    /// <summary>Bodies skipped as resting at the last step.</summary>
    public int RestingBodyCount => _asleepCount;

    /// <summary>
    /// Does nothing for a body that already has a slot. Otherwise the body starts awake and without
    /// traces, so its first step is a full one.
    /// </summary>
    internal void RegisterBody(RigidBody b)
    {
        if (b.BodyIndex >= 0) return;
        b.Rest.Asleep = false;
        b.Rest.QuietSteps = 0;
        // Made with the body (a fallback here), so that coming to rest later allocates nothing.
        b.Rest.Contacts ??= new PairList.Pair[4];
        b.Rest.ContactKeys ??= new ulong[4];
        ForgetTraces(b);
        if (_bodyCount == _bodies.Length)
        {
            Array.Resize(ref _bodies, _bodyCount * 2);
            // Contact room follows body room: growing from 64 to 128 slots reserves 512 contacts.
            ReserveContacts(_bodies.Length * ContactsPerBody);
        }
        b.BodyIndex = _bodyCount;
        _bodies[_bodyCount++] = b;
        var comps = b.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.IsAlive) c.AttachedRigidBody = b;
    }

    private void ReserveContacts(int contacts)
    {
        _contactsPrev.Reserve(contacts);
        _contactsCurr.Reserve(contacts);
        _contactExits.Reserve(contacts);
        if (_contactEnters.Length < contacts) Array.Resize(ref _contactEnters, contacts);
        if (_contactStays.Length < contacts) Array.Resize(ref _contactStays, contacts);
    }

    /// <summary>
    /// Fills the gap with the last body: removing slot 1 of 5 moves the body in slot 4 to slot 1.
    /// When the body is itself the last, it is first written back to its own slot, so clearing that
    /// slot and setting its index to -1 have to come afterwards.
    /// </summary>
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
        // Only colliders still pointing at this body are released; one that has since been
        // attached to another body keeps it.
        var comps = b.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.AttachedRigidBody == b) c.AttachedRigidBody = null;
    }

    private void StepBodies(float dt)
    {
        _solids.Clear();
        // With no bodies nothing is appended to _contactsCurr, so DiffContacts finds every earlier
        // contact gone.
        if (_bodyCount == 0) return;
        for (int i = 0; i < _count; i++)
        {
            var c = _colliders[i];
            if (c.IsStaticSolid && !c.Shape.IsEmpty) _solids.Add(c);
        }
        _asleepCount = 0;
        _tracedCount = 0;
        for (int i = 0; i < _bodyCount; i++)
        {
            var b = _bodies[i];
            if (!b.IsActiveAndEnabled || b.IsKinematic)
            {
                // Changes around it are not followed while it does not step.
                ForgetTraces(b);
                b.Rest.Asleep = false;
                b.Rest.QuietSteps = 0;
                // A disabled body keeps its pending force and impulse until it steps again; a
                // kinematic one drops them, so they cannot build up and act all at once later.
                if (!b.IsActiveAndEnabled) continue;
                b.PendingForce = default;
                b.PendingImpulse = default;
                continue;
            }
            if (b.Rest.Asleep)
            {
                // Traces stay usable only if they are checked against nearby solid changes at
                // every step, and a sleeping body skips that check.
                ForgetTraces(b);
                if (StillResting(b, dt))
                {
                    ReplayContacts(b);
                    _asleepCount++;
                    continue;
                }
                // Something around the body changed, so it wakes and takes a normal step right
                // away, within this same pass.
                b.Rest.Asleep = false;
                b.Rest.QuietSteps = 0;
            }
            var before = b.Transform.Position;
            var velocityBefore = b.Velocity;
            // Read before the step, because both Integrate and TryRetrace zero the pending force
            // and impulse.
            bool quiet = b.PendingForce == Vector3.Zero && b.PendingImpulse == Vector3.Zero;
            int contactsFrom = _contactsCurr.Count;
            // A failed Retrace leaves position, velocity, pending forces and contacts as they
            // were, so the full step can start from the same state.
            if (NeverRetrace || !Retrace(b, dt))
            {
                ref var trace = ref b.Traces[b.NextTrace];
                // Slots are overwritten in turn, so a body that flips between two positions can
                // have a trace for each.
                b.NextTrace = (b.NextTrace + 1) % b.Traces.Length;
                Integrate(b, dt, ref trace);
                KeepTrace(b, dt, ref trace, contactsFrom);
            }
            // Noted after the body's own moves, so a different version at the next step means that
            // something else moved it.
            b.TracedVersion = b.Transform.Version;
            if (quiet && b.Transform.Position == before && b.Velocity == velocityBefore)
            {
                // One unchanged step is not enough: a body quiet in steps 10 and 11 falls asleep
                // at the end of 11 and is replayed from 12 on. If FallAsleep declines, the count
                // stays above the limit and the next quiet step tries again.
                if (++b.Rest.QuietSteps >= 2) FallAsleep(b, dt, contactsFrom);
            }
            else b.Rest.QuietSteps = 0;
            if (b.Traces[0].Valid || b.Traces[1].Valid) _tracedCount++;
        }
    }

    /// <summary>
    /// Compares the inputs of a step with the snapshot taken by FallAsleep. Comparisons are exact,
    /// so even a tiny change to velocity, gravity or step length wakes the body.
    /// </summary>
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
        // An inverted box, so the first shape sets both corners. A body with no solid, non-empty
        // collider leaves it infinite, fails the finite check below and never sleeps.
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
        // Set only once the box is known to be finite. The values stored from here on are the ones
        // StillResting compares, so a new input to the step has to be added in both places.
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
        // Grows with slack: 5 contacts get 10 slots. Entries past ContactCount are leftovers and
        // must not be read.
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

    /// <summary>
    /// Puts the stored contacts into this step's list, so DiffContacts sees them as staying.
    /// Without this, falling asleep would raise an exit for every contact.
    /// </summary>
    private void ReplayContacts(RigidBody b)
    {
        ref var r = ref b.Rest;
        for (int i = 0; i < r.ContactCount; i++) _contactsCurr.Append(r.ContactKeys![i], r.Contacts![i]);
    }

    /// <summary>Which solid colliders the body has and their shape settings; a change wakes a resting body.</summary>
    private static int Signature(RigidBody b)
    {
        var comps = b.SceneObject.Components;
        // Seeded with the component count and dependent on order, so adding a component of another
        // kind also changes the result and wakes the body.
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

    /// <summary>
    /// Only computes: pending force and impulse are left in place, so TryRetrace can call this and
    /// still back out. The mass floor avoids a division by zero.
    /// </summary>
    private Vector3 StartVelocity(RigidBody b, float dt)
    {
        var v = b.Velocity + b.PendingForce * (dt / MathF.Max(b.Mass, 1e-6f)) + b.PendingImpulse;
        if (b.UseGravity) v += Gravity * dt;
        return v;
    }

    private static void EndVelocity(RigidBody b, float dt, Vector3 v, bool grounded)
    {
        if (grounded)
        {
            // The factor is the share of horizontal speed kept per unit of time, so a lower value
            // brakes harder. With 0.25 and a dt of 0.5, 0.25^0.5 = 0.5 of the speed remains; at 1
            // nothing is lost.
            float keep = MathF.Pow(Math.Clamp(b.GroundFriction, 0, 1), dt);
            v.X *= keep;
            v.Z *= keep;
        }
        b.Velocity = v;
    }

    private void Integrate(RigidBody b, float dt, ref BodyTrace trace)
    {
        var v = StartVelocity(b, dt);
        b.PendingForce = default;
        b.PendingImpulse = default;

        // Fixed for the whole step. ResolveBody changes v, but the remaining substeps still move
        // by the same share of this delta, which is what lets TryRetrace predict every landing
        // point.
        var delta = v * dt;
        int steps = Substeps(b, delta);
        var t = b.Transform;
        bool grounded = false;
        trace.Steps = steps;
        trace.NormalCount = 0;
        // Starts inverted so the first Widen takes over the shape's box. With no solids
        // ResolveBody is not called, the box stays infinite and KeepTrace rejects the trace.
        trace.Min = new Vector3(float.PositiveInfinity);
        trace.Max = new Vector3(float.NegativeInfinity);
        trace.Start = t.Position;
        for (int s = 0; s < steps; s++)
        {
            var from = t.Position;
            var moved = from + delta / steps;
            t.Position = moved;
            trace.From![s] = from;
            trace.Moved![s] = moved;
            trace.End = moved;
            if (_solids.Count > 0) ResolveBody(b, ref v, ref grounded, ref trace);
        }
        trace.Grounded = grounded;
        EndVelocity(b, dt, v, grounded);
    }

    /// <summary>
    /// Only the flags are cleared; the buffers stay for reuse.
    /// </summary>
    private static void ForgetTraces(RigidBody b)
    {
        var traces = b.Traces;
        for (int k = 0; k < traces.Length; k++) traces[k].Valid = false;
    }

    /// <summary>After a full step: keeps its path, unless it met too many contacts to record.</summary>
    private void KeepTrace(RigidBody b, float dt, ref BodyTrace trace, int contactsFrom)
    {
        var t = b.Transform;
        // The slot has already been overwritten by Integrate, so it must stay unusable if one of
        // the checks below returns early.
        trace.Valid = false;
        if (trace.NormalCount > BodyTrace.MaxNormals || trace.Steps > MaxSubsteps) return;
        if (!WorldShape.IsFinite(trace.Min) || !WorldShape.IsFinite(trace.Max)) return;
        // A child's world position goes through its parent's matrix both ways; only roots are retraced.
        if (t.Parent is not null) return;
        // This snapshot is what Retrace compares, so an input added to the step must be stored
        // here and checked there.
        trace.Signature = Signature(b);
        trace.Gravity = Gravity;
        trace.Dt = dt;
        trace.Mass = b.Mass;
        trace.Friction = b.GroundFriction;
        trace.UseGravity = b.UseGravity;
        int n = _contactsCurr.Count - contactsFrom;
        if (trace.Contacts!.Length < n)
        {
            trace.Contacts = new PairList.Pair[n * 2];
            trace.ContactKeys = new ulong[n * 2];
        }
        for (int i = 0; i < n; i++)
        {
            trace.Contacts[i] = _contactsCurr[contactsFrom + i];
            trace.ContactKeys![i] = _contactsCurr.KeyAt(contactsFrom + i);
        }
        trace.ContactCount = n;
        trace.Valid = true;
    }

    /// <summary>
    /// Redoes the step along a recorded path when the body starts where it started, nothing the step
    /// depends on changed and every move lands where it landed before; false, with nothing touched, otherwise.
    /// </summary>
    private bool Retrace(RigidBody b, float dt)
    {
        var traces = b.Traces;
        var t = b.Transform;
        if (t.Version != b.TracedVersion)
        {
            ForgetTraces(b);
            return false;
        }
        // Every trace is checked every step: the changes noted since the last step are gone after it.
        int signature = 0;
        // The signature walks all components, so it is computed once at most, and only if a valid
        // trace exists. Still false after the loop means there was nothing to try.
        bool signed = false;
        for (int k = 0; k < traces.Length; k++)
        {
            ref var trace = ref traces[k];
            if (!trace.Valid) continue;
            if (!signed)
            {
                signature = Signature(b);
                signed = true;
            }
            if (dt != trace.Dt || Gravity != trace.Gravity || b.Mass != trace.Mass || b.GroundFriction != trace.Friction
                || b.UseGravity != trace.UseGravity || signature != trace.Signature || _broad.SolidChangedNear(trace.Min, trace.Max))
                trace.Valid = false;
        }
        if (!signed) return false;
        var position = t.Position;
        for (int k = 0; k < traces.Length; k++)
        {
            ref var trace = ref traces[k];
            if (trace.Valid && SameBits(trace.Start, position) && TryRetrace(b, dt, ref trace)) return true;
        }
        return false;
    }

    /// <summary>
    /// Velocity may differ from the recorded step as long as every substep rounds to the same
    /// position. Near 100, neighbouring floats are about 0.0000076 apart, so a much smaller
    /// difference in delta usually lands on the same value. Equal positions give equal overlaps, so
    /// the recorded normals and contacts hold, while velocity is worked out afresh.
    /// </summary>
    private bool TryRetrace(RigidBody b, float dt, ref BodyTrace trace)
    {
        var v = StartVelocity(b, dt);
        var delta = v * dt;
        int steps = Substeps(b, delta);
        if (steps != trace.Steps) return false;
        for (int s = 0; s < steps; s++)
            if (!SameBits(trace.From![s] + delta / steps, trace.Moved![s])) return false;

        // Nothing is written before this point, because every path that returns false must leave
        // the body ready for the full step.
        b.PendingForce = default;
        b.PendingImpulse = default;
        var normals = trace.Normals!;
        // Applies the same correction as ResolveBody, in the recorded order; with several normals,
        // another order could give another velocity.
        for (int k = 0; k < trace.NormalCount; k++)
        {
            var n = normals[k];
            float vn = Vector3.Dot(v, n);
            if (vn < 0) v -= n * vn;
        }
        for (int i = 0; i < trace.ContactCount; i++) _contactsCurr.Append(trace.ContactKeys![i], trace.Contacts![i]);
        // The same last write as the full step; one that would change nothing leaves the transform alone.
        var t = b.Transform;
        // Local and world position are interchangeable here because KeepTrace records only bodies
        // without a parent.
        if (!SameBits(t.LocalPosition, trace.End)) t.Position = trace.End;
        EndVelocity(b, dt, v, trace.Grounded);
        RetracedSteps++;
        return true;
    }

    /// <summary>Body steps redone along a recorded path (tests).</summary>
    internal int RetracedSteps { get; private set; }

    /// <summary>Tests: every body step goes through the full resolution.</summary>
    internal bool NeverRetrace { get; set; }

    /// <summary>
    /// Stricter than ==, which treats 0 and -0 as equal: a retraced step has to start and land on
    /// exactly the recorded values.
    /// </summary>
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>Enough substeps that no step moves a body more than half its size, so thin floors hold.</summary>
    private static int Substeps(RigidBody b, Vector3 delta)
    {
        float dist = delta.Length();
        // Also keeps the division below away from a zero length.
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
        // The collider with the shortest reach along the motion decides: a move of 1.2 with a
        // reach of 0.25 gives ceil(4.8) = 5 substeps of 0.24. MaxSubsteps wins over that, so a
        // very fast body takes longer substeps.
        return Math.Clamp((int)MathF.Ceiling(dist / MathF.Max(size, 1e-3f)), 1, MaxSubsteps);
    }

    private void ResolveBody(RigidBody b, ref Vector3 v, ref bool grounded, ref BodyTrace trace)
    {
        var comps = b.SceneObject.Components;
        var t = b.Transform;
        // Being pushed out of one solid can push the body into another, so the solids are tested
        // again, up to three times. A pass without a push ends it early.
        for (int iter = 0; iter < 3; iter++)
        {
            bool pushed = false;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not Collider c || c.PhysicsId < 0 || c.IsTrigger || !c.IsAlive) continue;
                // Only a solid whose box meets one of the boxes tested here can touch the body on this path.
                Widen(ref trace, in c.Shape);
                for (int s = 0; s < _solids.Count; s++)
                {
                    var solid = _solids[s];
                    if (solid.SceneObject == b.SceneObject) continue;
                    // Fetched again for each solid, because a push from the previous one has moved
                    // the collider.
                    ref readonly var shape = ref c.Shape;
                    ref readonly var other = ref solid.Shape;
                    if (!Intersections.Penetration(shape, other, out var n, out float depth)) continue;
                    // The point lies on the body's side facing the solid: with center y 2, reach
                    // 0.5 and an upward normal it is at y 1.5. Later passes and substeps may add
                    // the same pair again; DiffContacts removes the repeats.
                    _contactsCurr.AddContact(c, solid, shape.Center - n * shape.Reach(n), n);
                    // The count runs on past the last stored normal, and that is how KeepTrace
                    // knows the record is incomplete.
                    if (trace.NormalCount < BodyTrace.MaxNormals) trace.Normals![trace.NormalCount] = n;
                    trace.NormalCount++;
                    if (n.Y > GroundNormalY) grounded = true;
                    float vn = Vector3.Dot(v, n);
                    // Removes only the part of the velocity that goes into the surface: (1, -2, 0)
                    // against (0, 1, 0) has vn = -2 and becomes (1, 0, 0). A body already moving
                    // away is left alone.
                    if (vn < 0) v -= n * vn;
                    // Mere touching still counts as contact and ground, but needs no move and must
                    // not ask for another pass.
                    if (depth <= 0) continue;
                    var pushedTo = t.Position + n * depth;
                    t.Position = pushedTo;
                    trace.End = pushedTo;
                    Widen(ref trace, in c.Shape);
                    pushed = true;
                }
            }
            if (!pushed) break;
        }
    }

    private static void Widen(ref BodyTrace trace, in WorldShape shape)
    {
        trace.Min = Vector3.Min(trace.Min, shape.Min);
        trace.Max = Vector3.Max(trace.Max, shape.Max);
    }

    /// <summary>
    /// Walks both lists in key order, which is why the current one is sorted and freed of
    /// duplicates first. Previous keys 3, 5, 8 against current 5, 9 give exits for 3 and 8, a stay
    /// for 5 (index 0) and an enter for 9 (index 1).
    /// </summary>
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
                // Copied, because the list holding it is cleared below. Pairs with a collider that
                // was unregistered or registered anew are left out.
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
        // After the swap this is the older list, emptied to collect the next step's contacts.
        _contactsCurr.Clear();
    }

    /// <summary>
    /// All enters go out first, then stays, then exits. An exit carries the point and normal from
    /// the last step in which the pair touched.
    /// </summary>
    private void DispatchContacts()
    {
        var pairs = _contactsPrev;
        for (int k = 0; k < _contactEnterCount; k++) RaiseCollision(ref pairs[_contactEnters[k]], TriggerPhase.Enter, ContactHook.CollisionEnter);
        for (int k = 0; k < _contactStayCount; k++) RaiseCollision(ref pairs[_contactStays[k]], TriggerPhase.Stay, ContactHook.CollisionStay);
        for (int k = 0; k < _contactExits.Count; k++) RaiseCollision(ref _contactExits[k], TriggerPhase.Exit, ContactHook.CollisionExit);
        _contactExits.Clear();
    }

    private void RaiseCollision(ref PairList.Pair pair, TriggerPhase phase, ContactHook hook)
    {
        if (!pair.IsLive) return;
        if (Listens(pair.A, hook)) SendContact(pair.A, pair.B, phase, collision: true, pair.Point, pair.Normal);
        // The first handler may have removed either collider, so the pair is checked again before
        // the other side is told. That side gets the negated normal, which pushes B out of A.
        if (!pair.IsLive) return;
        if (Listens(pair.B, hook)) SendContact(pair.B, pair.A, phase, collision: true, pair.Point, -pair.Normal);
    }

    /// <summary>The one <see cref="Collision"/> object is reused; handlers must not keep it.</summary>
    private void CallCollision(Behaviour b, Collider other, Vector3 point, Vector3 normal, TriggerPhase phase)
    {
        _collision.Collider = other;
        _collision.Point = point;
        _collision.Normal = normal;
        // A handler's exception goes to the world together with its behaviour, instead of
        // unwinding through the dispatch loops.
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
