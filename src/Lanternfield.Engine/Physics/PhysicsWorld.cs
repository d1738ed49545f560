using System.Numerics;

namespace Lanternfield.Engine.Physics;

/// <summary>
/// Trigger contacts, rigid bodies and the character mover. Each physics step integrates bodies, finds
/// overlapping pairs where at least one side is a trigger, and raises enter, stay and exit on both sides,
/// in the order of the colliders' registrations. Pairs whose collider is deactivated, disabled or
/// destroyed are dropped without an exit; a collider enabled again gets enter events at the next step.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly World _world;
    private Collider[] _colliders = new Collider[256];
    private int _count;
    private int _nextRegistrationId;
    private readonly BroadPhase _broad = new();

    private TriggerPairList _triggersPrev = new();
    private TriggerPairList _triggersCurr = new();
    private readonly TriggerPairList _triggerExits = new();
    // The merge's scratch: finds by key, which of them were held already, and those that enter.
    private readonly PairKeySet _foundKeys = new();
    private bool[] _refound = new bool[64];
    private readonly TriggerPairList _entering = new();
    // Where this step's enters sit in the new list, in increasing order; every other pair there stays.
    private int[] _triggerEnters = new int[64];
    private int _triggerEnterCount;
    // The component stamp at which no pair in the list had a stay callback on either side; while it holds, the
    // stays are skipped as a whole instead of pair by pair.
    private int _quietStaysStamp;

    internal PhysicsWorld(World world) => _world = world;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public int ColliderCount => _count;

    /// <summary>Test every collider against every other instead of the sweep; both give the same events.</summary>
    public bool UseBruteForce { get; set; }

    /// <summary>Trigger pairs overlapping after the last step.</summary>
    public int TriggerPairCount => _triggersPrev.Count;

    internal void Register(Collider c)
    {
        if (c.PhysicsId >= 0 || !c.IsAlive) return;
        c.RegistrationId = ++_nextRegistrationId;
        if (_count == _colliders.Length) Array.Resize(ref _colliders, _count * 2);
        c.PhysicsId = _count;
        _colliders[_count++] = c;
        _broad.Enlist(c);
        var body = c.SceneObject.GetComponent<RigidBody>();
        if (body is not null) c.AttachedRigidBody = body;
        c.Proxy.Fresh = true;
    }

    /// <summary>Swap-remove; pairs holding the old registration are dropped silently at the next step.</summary>
    internal void Unregister(Collider c)
    {
        int i = c.PhysicsId;
        if (i < 0) return;
        int last = --_count;
        var moved = _colliders[last];
        _colliders[i] = moved;
        moved.PhysicsId = i;
        _colliders[last] = null!;
        c.PhysicsId = -1;
        _broad.Remove(c);
        if (moved != c) _broad.Reordered(moved);
    }

    /// <summary>When set, every step's time is added to <see cref="MeasuredTicks"/>, in stopwatch ticks (benchmarks).</summary>
    public bool MeasureSteps { get; set; }
    public long MeasuredTicks { get; private set; }
    public int MeasuredSteps { get; private set; }

    internal void Step(float dt)
    {
        if (!MeasureSteps)
        {
            StepCore(dt);
            return;
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        StepCore(dt);
        MeasuredTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        MeasuredSteps++;
    }

    private void StepCore(float dt)
    {
        // Resting bodies check what changed around them since they last stepped.
        if (_asleepCount > 0 || _tracedCount > 0) _broad.RefreshAll(_colliders, _count);
        StepBodies(dt);
        _broad.ForgetSolidChanges();
        if (UseBruteForce)
        {
            FindAllTriggerPairs(_triggersCurr);
            DiffTriggers();
        }
        else
        {
            _broad.FindChangedPairs(_colliders, _count);
            MergeTriggers();
        }
        _broad.EndStep();
        (_triggersPrev, _triggersCurr) = (_triggersCurr, _triggersPrev);
        _triggersCurr.Clear();
        DiffContacts();
        DispatchTriggers();
        DispatchContacts();
    }

    private void FindAllTriggerPairs(TriggerPairList into)
    {
        var cols = _colliders;
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            var a = cols[i];
            ref readonly var sa = ref a.Shape;
            if (sa.IsEmpty) continue;
            bool aTrigger = a.IsTrigger;
            for (int j = i + 1; j < n; j++)
            {
                var b = cols[j];
                if (!aTrigger && !b.IsTrigger) continue;
                if (Intersections.Overlaps(sa, b.Shape)) into.Add(a.RegistrationId, a.Slot, b.RegistrationId, b.Slot);
            }
        }
        into.Sort();
    }

    /// <summary>Both lists are sorted by key: one merge walk splits them into enters, stays and exits.</summary>
    private void DiffTriggers()
    {
        var prev = _triggersPrev;
        var curr = _triggersCurr;
        _triggerEnterCount = 0;
        _triggerExits.Clear();
        int i = 0, j = 0;
        while (i < prev.Count || j < curr.Count)
        {
            if (j >= curr.Count || i < prev.Count && prev.KeyAt(i) < curr.KeyAt(j))
            {
                ref var gone = ref prev[i];
                if (_broad.IsLive(in gone)) _triggerExits.Append(prev.KeyAt(i), gone);
                i++;
            }
            else if (i >= prev.Count || curr.KeyAt(j) < prev.KeyAt(i))
            {
                Push(ref _triggerEnters, ref _triggerEnterCount, j);
                j++;
            }
            else
            {
                i++;
                j++;
            }
        }
    }

    /// <summary>
    /// Builds this step's sorted pairs from last step's and the broad phase's new finds: a pair of two unchanged
    /// colliders stays, a changed one stays if it was found again and exits if not, and a find it did not hold
    /// enters. Only the finds that enter are sorted, among themselves.
    /// </summary>
    private void MergeTriggers()
    {
        var prev = _triggersPrev;
        var found = _broad.Found;
        var curr = _triggersCurr;
        var broad = _broad;
        curr.Clear();
        _triggerEnterCount = 0;
        _triggerExits.Clear();
        _foundKeys.Fill(found);
        if (_refound.Length < found.Count) _refound = new bool[Math.Max(found.Count, _refound.Length * 2)];
        else Array.Clear(_refound, 0, found.Count);
        // The pairs that stand are copied over in runs: most of them stand.
        int run = 0;
        for (int i = 0; i < prev.Count; i++)
        {
            ref var old = ref prev[i];
            bool stands;
            // A pair that lost a registration is dropped without an exit.
            if (!broad.IsLive(in old)) stands = false;
            else if (!broad.Changed(in old)) stands = true;
            else
            {
                int f = _foundKeys.IndexOf(prev.KeyAt(i));
                stands = f >= 0;
                if (stands) _refound[f] = true;
                else _triggerExits.Append(prev.KeyAt(i), old);
            }
            if (stands) continue;
            curr.AppendRange(prev, run, i - run);
            run = i + 1;
        }
        curr.AppendRange(prev, run, prev.Count - run);
        for (int j = 0; j < found.Count; j++)
            if (!_refound[j]) _entering.Append(found.KeyAt(j), found[j]);
        _entering.Sort();
        curr.MergeIn(_entering, ref _triggerEnters);
        _triggerEnterCount = _entering.Count;
        _entering.Clear();
    }

    private static void Push(ref int[] list, ref int count, int value)
    {
        if (count == list.Length) Array.Resize(ref list, count * 2);
        list[count++] = value;
    }

    private void DispatchTriggers()
    {
        // Indices refer to the list that became current for the next step.
        var pairs = _triggersPrev;
        int stamp = SceneObject.ComponentChanges;
        // Forgotten first: a callback that throws out of the dispatch leaves the next step to look pair by pair.
        int quietStamp = _quietStaysStamp;
        _quietStaysStamp = 0;
        // Whether every pair in the list is known, at this stamp, to have no stay callback on either side.
        bool quiet = true;
        for (int k = 0; k < _triggerEnterCount; k++)
        {
            ref var pair = ref pairs[_triggerEnters[k]];
            RaiseTrigger(ref pair, TriggerPhase.Enter, ContactHook.TriggerEnter);
            quiet &= NoStayHook(in pair, stamp);
        }
        // The stays are last step's pairs, each already known then to have nobody listening: no component came
        // or went anywhere since, so none has now.
        if (quietStamp != SceneObject.ComponentChanges)
        {
            int next = 0;
            for (int k = 0; k < pairs.Count; k++)
            {
                if (next < _triggerEnterCount && _triggerEnters[next] == k)
                {
                    next++;
                    continue;
                }
                // Most stays have nobody listening: the pair's own record says so without a call.
                ref var pair = ref pairs[k];
                if (pair.HooksStamp != SceneObject.ComponentChanges || (pair.Hooks & ContactHook.TriggerStay) != 0)
                    RaiseTrigger(ref pair, TriggerPhase.Stay, ContactHook.TriggerStay);
                quiet &= NoStayHook(in pair, stamp);
            }
        }
        for (int k = 0; k < _triggerExits.Count; k++) RaiseTrigger(ref _triggerExits[k], TriggerPhase.Exit, ContactHook.TriggerExit);
        _triggerExits.Clear();
        // A callback that added or removed a component anywhere leaves the next step to look pair by pair.
        _quietStaysStamp = quiet && SceneObject.ComponentChanges == stamp ? stamp : 0;
    }

    private static bool NoStayHook(in TriggerPair pair, int stamp) =>
        pair.HooksStamp == stamp && (pair.Hooks & ContactHook.TriggerStay) == 0;

    private enum TriggerPhase
    {
        Enter,
        Stay,
        Exit,
    }

    private void RaiseTrigger(ref TriggerPair pair, TriggerPhase phase, ContactHook hook)
    {
        // Neither side had the callback when last asked, and no component came or went anywhere since.
        if (pair.HooksStamp == SceneObject.ComponentChanges && (pair.Hooks & hook) == 0) return;
        // A handler may switch either collider off; the rest of the pair's events are then dropped.
        if (!_broad.IsLive(in pair)) return;
        int stamp = SceneObject.ComponentChanges;
        var a = _broad.ColliderAt(pair.SlotA);
        var b = _broad.ColliderAt(pair.SlotB);
        var hooksA = HooksOf(a);
        pair.Hooks = hooksA | HooksOf(b);
        pair.HooksStamp = stamp;
        if ((hooksA & hook) != 0) SendContact(a, b, phase, collision: false);
        if (!_broad.IsLive(in pair)) return;
        if (Listens(b, hook)) SendContact(b, a, phase, collision: false);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static ContactHook HooksOf(Collider self)
    {
        ref var handlers = ref self.Handlers;
        handlers.Refresh(self.SceneObject);
        return handlers.Union;
    }

    /// <summary>Whether any behaviour on the collider's object has the callback; most sides of most pairs have none.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool Listens(Collider self, ContactHook hook)
    {
        ref var handlers = ref self.Handlers;
        handlers.Refresh(self.SceneObject);
        return (handlers.Union & hook) != 0;
    }

    /// <summary>
    /// One side of a pair's event to the behaviours on <paramref name="self"/>'s object that handle it: trigger
    /// events, or collision events with the contact's point and normal.
    /// </summary>
    private void SendContact(Collider self, Collider other, TriggerPhase phase, bool collision, Vector3 point = default, Vector3 normal = default)
    {
        var hook = (collision, phase) switch
        {
            (false, TriggerPhase.Enter) => ContactHook.TriggerEnter,
            (false, TriggerPhase.Stay) => ContactHook.TriggerStay,
            (false, _) => ContactHook.TriggerExit,
            (true, TriggerPhase.Enter) => ContactHook.CollisionEnter,
            (true, TriggerPhase.Stay) => ContactHook.CollisionStay,
            _ => ContactHook.CollisionExit,
        };
        var owner = self.SceneObject;
        ref var handlers = ref self.Handlers;
        handlers.Refresh(owner);
        if ((handlers.Union & hook) == 0) return;
        int version = owner.ComponentsVersion;
        for (int k = 0; k < handlers.Count; k++)
        {
            var b = handlers.At(k, out var hooks, out int index);
            if ((hooks & hook) == 0 || !b.IsAlive) continue;
            CallContact(b, other, phase, collision, point, normal);
            // A callback added a component: the rest goes over the list as it now stands, as it always did.
            if (owner.ComponentsVersion != version)
            {
                var comps = owner.Components;
                for (int i = index + 1; i < comps.Count; i++)
                {
                    if (comps[i] is not Behaviour later || !later.IsAlive || (ContactHooks.Of(later) & hook) == 0) continue;
                    CallContact(later, other, phase, collision, point, normal);
                }
                return;
            }
        }
    }

    private void CallContact(Behaviour b, Collider other, TriggerPhase phase, bool collision, Vector3 point, Vector3 normal)
    {
        if (collision) CallCollision(b, other, point, normal, phase);
        else CallTrigger(b, other, phase);
    }

    private void CallTrigger(Behaviour b, Collider other, TriggerPhase phase)
    {
        try
        {
            switch (phase)
            {
                case TriggerPhase.Enter: b.OnTriggerEnter(other); break;
                case TriggerPhase.Stay: b.OnTriggerStay(other); break;
                default: b.OnTriggerExit(other); break;
            }
        }
        catch (Exception e) { _world.ReportException(e, b); }
    }
}
