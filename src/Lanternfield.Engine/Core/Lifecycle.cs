using System.Reflection;

namespace Lanternfield.Engine;

/// <summary>
/// Runs creation, enable, first-frame and per-frame callbacks in the documented order
/// (see <see cref="Behaviour"/>), and holds the per-frame call lists.
/// </summary>
internal sealed class Lifecycle(World world)
{
    private static readonly Dictionary<Type, BehaviourHooks> s_hooks = new();

    private readonly List<Component> _pendingCreation = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _update = new(256);
    private readonly List<Behaviour> _fixed = new(64);
    private readonly List<Behaviour> _late = new(64);
    private readonly List<Behaviour> _system = new(64);
    private readonly List<Behaviour> _systemLate = new(8);
    private readonly List<Behaviour> _gui = new(8);
    private readonly List<Behaviour> _pause = new(8);
    private readonly List<SceneObject> _destroyedObjects = new();
    private readonly List<Component> _destroyedComponents = new();
    private int _deferDepth;
    private bool _listsHaveDead;

    public bool Deferring => _deferDepth > 0;

    /// <summary>Holds back creation steps until the scope ends, then runs them in creation order.</summary>
    public DeferScope Defer()
    {
        _deferDepth++;
        return new DeferScope(this);
    }

    public readonly struct DeferScope(Lifecycle owner) : IDisposable
    {
        public void Dispose() => owner.EndDefer();
    }

    private void EndDefer()
    {
        if (--_deferDepth > 0) return;
        FlushPending();
    }

    private void FlushPending()
    {
        while (_pendingCreation.Count > 0)
        {
            // A creation step may defer again; each level of that gets a batch buffer of its own.
            int n = _pendingCreation.Count;
            var batch = RentBatch(n);
            _pendingCreation.CopyTo(batch);
            _pendingCreation.Clear();
            // Stable: creation order first, then the order the components were added.
            Array.Sort(batch, 0, n, s_creationOrder);
            try
            {
                for (int i = 0; i < n; i++)
                {
                    var c = batch[i];
                    if (c.IsAlive && !c.Awoken && c.SceneObject.ActiveInHierarchy) Create(c);
                }
            }
            finally
            {
                Array.Clear(batch, 0, n);
                _batchDepth--;
            }
        }
    }

    private static readonly Dictionary<Type, int> s_orders = new();

    private static readonly Comparer<Component> s_creationOrder = Comparer<Component>.Create(static (a, b) =>
    {
        int c = OrderOf(a).CompareTo(OrderOf(b));
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    });

    private readonly List<Component[]> _batches = new();
    private int _batchDepth;

    private Component[] RentBatch(int n)
    {
        if (_batchDepth == _batches.Count) _batches.Add(new Component[Math.Max(16, n)]);
        var batch = _batches[_batchDepth];
        if (batch.Length < n) _batches[_batchDepth] = batch = new Component[Math.Max(n, batch.Length * 2)];
        _batchDepth++;
        return batch;
    }

    private static int OrderOf(Component c)
    {
        var type = c.GetType();
        lock (s_orders)
        {
            if (!s_orders.TryGetValue(type, out int order))
            {
                order = type.GetCustomAttribute<CreationOrderAttribute>()?.Order ?? 0;
                s_orders[type] = order;
            }
            return order;
        }
    }

    public void ComponentAdded(Component c)
    {
        // Looked up while the object is built (at load, as a rule), not when it is first woken mid-game:
        // the first look at a type is reflection that allocates.
        if (c is Behaviour added) LearnType(added);
        SeeType(c.GetType());
        if (Deferring) { _pendingCreation.Add(c); return; }
        if (c.SceneObject.ActiveInHierarchy) Create(c);
    }

    private void Create(Component c)
    {
        c.Awoken = true;
        if (c is not Behaviour b) return;
        b.Hooks = HooksOf(b.GetType());
        if (b is Input.IColliderPointerHandler)
        {
            b.CountedPointerHandler = true;
            world.PointerEvents.HandlerCreated();
        }
        try { b.Awake(); }
        catch (Exception e) { world.ReportException(e, b); }
        if (b.IsAlive && b.Enabled && b.SceneObject.ActiveInHierarchy && !b.EnabledState) Enable(b);
    }

    public void Enable(Behaviour b)
    {
        if (b.EnabledState || !b.IsAlive) return;
        b.EnabledState = true;
        try { b.OnEnable(); }
        catch (Exception e) { world.ReportException(e, b); }
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
    }

    public void Disable(Behaviour b, bool endRoutines)
    {
        if (endRoutines) world.Routines.StopAll(b);
        if (!b.EnabledState) return;
        b.EnabledState = false;
        try { b.OnDisable(); }
        catch (Exception e) { world.ReportException(e, b); }
    }

    /// <summary>Re-evaluates activation below <paramref name="o"/> after its flag or parent changed.</summary>
    public void RefreshActivation(SceneObject o)
    {
        bool parentActive = o.Transform.Parent?.SceneObject.ActiveInHierarchyCached ?? true;
        Propagate(o, parentActive);
    }

    private void Propagate(SceneObject o, bool parentActive)
    {
        bool now = o.ActiveSelf && parentActive && o.IsAlive;
        if (now == o.ActiveInHierarchyCached) return;
        o.ActiveInHierarchyCached = now;
        var comps = o.Components;
        if (now)
        {
            for (int i = 0; i < comps.Count && o.ActiveInHierarchyCached; i++)
            {
                var c = comps[i];
                if (!c.IsAlive) continue;
                if (!c.Awoken)
                {
                    if (Deferring) _pendingCreation.Add(c);
                    else Create(c);
                }
                else if (c is Behaviour b && b.Enabled && !b.EnabledState) Enable(b);
            }
        }
        else
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b) Disable(b, endRoutines: true);
        }
        var children = o.Transform.Children;
        bool active = o.ActiveInHierarchyCached;
        for (int i = 0; i < children.Count; i++) Propagate(children[i].SceneObject, active);
    }

    public void RunStartPass()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.StartQueued = false;
            if (!b.IsAlive || b.Started || !b.EnabledState) continue;
            b.Started = true;
            try { b.Start(); }
            catch (Exception e) { world.ReportException(e, b); }
            Register(b);
        }
        _startQueue.Clear();
    }

    private void Register(Behaviour b)
    {
        if (b.InUpdateLists) return;
        b.InUpdateLists = true;
        var h = b.Hooks;
        if ((h & BehaviourHooks.Update) != 0) _update.Add(b);
        if ((h & BehaviourHooks.FixedUpdate) != 0) _fixed.Add(b);
        if ((h & BehaviourHooks.LateUpdate) != 0) _late.Add(b);
        if ((h & BehaviourHooks.SystemUpdate) != 0) _system.Add(b);
        if ((h & BehaviourHooks.SystemLateUpdate) != 0) _systemLate.Add(b);
        if ((h & BehaviourHooks.Gui) != 0) _gui.Add(b);
        if ((h & BehaviourHooks.Pause) != 0) _pause.Add(b);
    }

    public void RunUpdate()
    {
        int n = _update.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _update[i];
            if (!b.EnabledState || !b.IsAlive) continue;
            try { b.Update(); }
            catch (Exception e) { world.ReportException(e, b); }
        }
    }

    public void RunFixedUpdate()
    {
        int n = _fixed.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _fixed[i];
            if (!b.EnabledState || !b.IsAlive) continue;
            try { b.FixedUpdate(); }
            catch (Exception e) { world.ReportException(e, b); }
        }
    }

    public void RunLateUpdate()
    {
        int n = _late.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _late[i];
            if (!b.EnabledState || !b.IsAlive) continue;
            try { b.LateUpdate(); }
            catch (Exception e) { world.ReportException(e, b); }
        }
    }

    public void RunSystemUpdate()
    {
        int n = _system.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _system[i];
            if (!b.EnabledState || !b.IsAlive) continue;
            try { b.SystemUpdate(); }
            catch (Exception e) { world.ReportException(e, b); }
        }
    }

    public void RunSystemLateUpdate()
    {
        int n = _systemLate.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _systemLate[i];
            if (!b.EnabledState || !b.IsAlive) continue;
            try { b.SystemLateUpdate(); }
            catch (Exception e) { world.ReportException(e, b); }
        }
    }

    public void RunGui(IGui gui)
    {
        int n = _gui.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _gui[i];
            if (!b.EnabledState || !b.IsAlive) continue;
            try { b.OnGui(gui); }
            catch (Exception e) { world.ReportException(e, b); }
        }
    }

    public void RaisePause(bool paused)
    {
        int n = _pause.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _pause[i];
            if (!b.IsAlive) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { world.ReportException(e, b); }
        }
    }

    public void DestroyObject(SceneObject o)
    {
        o.MarkDead();
        Silence(o);
        _destroyedObjects.Add(o);
        _listsHaveDead = true;
    }

    private void Silence(SceneObject o)
    {
        foreach (var c in o.Components) SilenceComponent(c);
        foreach (var child in o.Transform.Children) Silence(child.SceneObject);
    }

    private void SilenceComponent(Component c)
    {
        if (c is not Behaviour b) return;
        b.EnabledState = false;
        if (b.CountedPointerHandler)
        {
            b.CountedPointerHandler = false;
            world.PointerEvents.HandlerDestroyed();
        }
        world.Routines.StopAll(b);
        world.Routines.CancelScheduled(b);
        try { b.OnDestroyedInternal(); }
        catch (Exception e) { world.ReportException(e, b); }
    }

    public void DestroyComponent(Component c)
    {
        c.IsAlive = false;
        SilenceComponent(c);
        _destroyedComponents.Add(c);
        _listsHaveDead = true;
    }

    /// <summary>End of frame: destroyed objects leave the hierarchy and the call lists.</summary>
    public void ProcessDestroyed()
    {
        if (!_listsHaveDead) return;
        for (int i = 0; i < _destroyedObjects.Count; i++) _destroyedObjects[i].Transform.DetachDestroyed();
        for (int i = 0; i < _destroyedComponents.Count; i++)
        {
            var c = _destroyedComponents[i];
            if (c.SceneObject.IsAlive) c.SceneObject.RemoveDeadComponents();
        }
        _destroyedObjects.Clear();
        _destroyedComponents.Clear();
        Compact(_update); Compact(_fixed); Compact(_late); Compact(_system);
        Compact(_systemLate); Compact(_gui); Compact(_pause);
        _listsHaveDead = false;
    }

    private static void Compact(List<Behaviour> list) => list.RemoveAll(static b => !b.IsAlive);

    /// <summary>
    /// Looks up, ahead, what the behaviours under <paramref name="root"/> override: a pool copy built ahead is
    /// woken mid-game, and the first look at a type is reflection that allocates.
    /// </summary>
    internal static void LearnTypes(SceneObject root)
    {
        var comps = root.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) LearnType(b);
        var children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++) LearnTypes(children[i].SceneObject);
    }

    // Every component type added so far, for the cast warm-up.
    private static readonly HashSet<Type> s_seen = new();
    private static readonly List<Type> s_seenList = new();
    private static readonly Dictionary<Type, Func<object, bool>> s_isChecks = new();
    private static int s_warmedFor;

    private static void SeeType(Type type)
    {
        lock (s_seen)
            if (s_seen.Add(type)) s_seenList.Add(type);
    }

    /// <summary>
    /// Asks, once per new set of component types, whether each is each of them, their bases and their
    /// interfaces, through the shared generic code that <see cref="SceneObject.GetComponent{T}"/> runs. The
    /// runtime keeps those answers in one table for the process, which it doubles when a new pair finds no
    /// room, up to a fixed largest size, and from there on a new pair takes an old one's place. Left to the
    /// game, a pair first asked mid-game (the first planted torch looking for its data, a list of a base type
    /// taking a new kind) grew it then, by some 50 KB. The farm's types fill it to its largest (4,096
    /// answers) while the level is built, so nothing asked later can grow it. The casts themselves cannot
    /// all go: a store of a derived object into a list of its base type asks the same table.
    /// </summary>
    internal static void WarmCasts()
    {
        lock (s_seen)
        {
            if (s_warmedFor == s_seenList.Count) return;
            s_warmedFor = s_seenList.Count;
            var targets = new HashSet<Type>();
            var samples = new List<object>();
            foreach (var type in s_seenList)
            {
                for (var t = type; t is not null && t != typeof(object); t = t.BaseType) targets.Add(t);
                foreach (var i in type.GetInterfaces()) targets.Add(i);
                if (!type.IsAbstract && !type.ContainsGenericParameters)
                    samples.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type));
            }
            foreach (var target in targets)
            {
                if (target.ContainsGenericParameters) continue;
                if (!s_isChecks.TryGetValue(target, out var check))
                {
                    var method = typeof(Lifecycle).GetMethod(nameof(IsA), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(target);
                    s_isChecks[target] = check = method.CreateDelegate<Func<object, bool>>();
                }
                foreach (var sample in samples) check(sample);
            }
        }
    }

    private static bool IsA<T>(object o) where T : class => o is T;

    private static void LearnType(Behaviour b)
    {
        HooksOf(b.GetType());
        OrderOf(b);
        Physics.ContactHooks.Of(b);
    }

    private static BehaviourHooks HooksOf(Type type)
    {
        // Worlds of different threads (parallel tests) share the table.
        lock (s_hooks) return HooksOfLocked(type);
    }

    private static BehaviourHooks HooksOfLocked(Type type)
    {
        if (s_hooks.TryGetValue(type, out var hooks)) return hooks;
        hooks = BehaviourHooks.None;
        if (Overrides(type, nameof(Behaviour.Update))) hooks |= BehaviourHooks.Update;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) hooks |= BehaviourHooks.FixedUpdate;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) hooks |= BehaviourHooks.LateUpdate;
        if (Overrides(type, nameof(Behaviour.SystemUpdate))) hooks |= BehaviourHooks.SystemUpdate;
        if (Overrides(type, nameof(Behaviour.SystemLateUpdate))) hooks |= BehaviourHooks.SystemLateUpdate;
        if (Overrides(type, nameof(Behaviour.OnGui), typeof(IGui))) hooks |= BehaviourHooks.Gui;
        if (Overrides(type, nameof(Behaviour.OnApplicationPause), typeof(bool))) hooks |= BehaviourHooks.Pause;
        s_hooks[type] = hooks;
        return hooks;
    }

    private static bool Overrides(Type type, string name, params Type[] args)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
