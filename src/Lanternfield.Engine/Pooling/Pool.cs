using System.Numerics;

namespace Lanternfield.Engine.Pooling;

/// <summary>
/// A named factory that builds a fresh object tree with its components: the game's prefab.
/// Creation steps of the tree run after the factory returns, in creation order.
/// </summary>
public sealed class Template(string name, Func<SceneObject> build)
{
    public string Name { get; } = name;

    internal SceneObject BuildRaw() => build();

    /// <summary>A new, unpooled copy at the given pose.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var world = World.Current;
        SceneObject root;
        using (world.Lifecycle.Defer())
        {
            root = build();
            Place(root, position, rotation, parent);
        }
        return root;
    }

    public SceneObject Instantiate(Transform? parent = null) => Instantiate(Vector3.Zero, Quaternion.Identity, parent);

    internal static void Place(SceneObject root, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var t = root.Transform;
        if (t.Parent != parent) t.SetParent(parent, false);
        t.Position = position;
        t.Rotation = rotation;
    }

    public override string ToString() => Name;
}

/// <summary>
/// Reuses copies of templates. Only copies given back with <see cref="Despawn"/> are handed out again;
/// a reused copy is placed before it is activated and is not reset otherwise. <see cref="Reserve"/> builds
/// copies ahead, so a scene that knows the most copies its rules allow never builds one while it plays.
/// </summary>
public sealed class ObjectPool
{
    private readonly Dictionary<Template, Stack<SceneObject>> _free = new();
    // Copies made per template: the free list is kept that large, so giving a copy back never grows it.
    private readonly Dictionary<Template, int> _made = new();
    private readonly Dictionary<Template, int> _reserved = new();
    private readonly List<SceneObject> _spawned = new(128);
    private SceneObject? _root;

    /// <summary>Copies made and still alive, handed out or waiting.</summary>
    public int CopyCount
    {
        get
        {
            int n = 0;
            foreach (var o in _spawned) if (o.IsAlive) n++;
            return n;
        }
    }

    /// <summary>Copies of <paramref name="template"/> made so far, handed out or waiting.</summary>
    public int MadeCount(Template template) => _made.GetValueOrDefault(template);

    /// <summary>The copies reserved for <paramref name="template"/>; 0 when none were.</summary>
    public int ReservedCount(Template template) => _reserved.GetValueOrDefault(template);

    /// <summary>Copies reserved over all templates.</summary>
    public int ReservedTotal
    {
        get
        {
            int n = 0;
            foreach (int r in _reserved.Values) n += r;
            return n;
        }
    }

    /// <summary>Copies made past their template's reservation, over every reserved template: 0 while the reservations hold.</summary>
    public int BeyondReserve
    {
        get
        {
            int n = 0;
            foreach (var (template, reserved) in _reserved) n += Math.Max(0, _made.GetValueOrDefault(template) - reserved);
            return n;
        }
    }

    /// <summary>Every template the pool has made copies of, with its counts; for probes and tests.</summary>
    public IEnumerable<(Template Template, int Made, int Reserved, int Free)> Templates()
    {
        foreach (var (template, made) in _made) yield return (template, made, ReservedCount(template), FreeCount(template));
    }

    /// <summary>
    /// Builds copies of <paramref name="template"/> until it has <paramref name="copies"/>, waiting inactive in the
    /// free list. A reserved copy is created (woken, enabled, started) when it is first handed out, as a copy
    /// built then would be. Spawns past the reservation still build copies: a copy is never refused.
    /// </summary>
    public void Reserve(Template template, int copies)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentOutOfRangeException.ThrowIfNegative(copies);
        _reserved[template] = Math.Max(copies, _reserved.GetValueOrDefault(template));
        int made = _made.GetValueOrDefault(template);
        if (made >= copies) return;
        if (!_free.TryGetValue(template, out var stack)) _free[template] = stack = new Stack<SceneObject>(copies);
        else stack.EnsureCapacity(copies);
        _spawned.EnsureCapacity(_spawned.Count + copies - made);
        var world = World.Current;
        var root = Root;
        for (; made < copies; made++)
        {
            SceneObject copy;
            using (world.Lifecycle.Defer())
            {
                copy = template.BuildRaw();
                copy.PoolTemplate = template;
                // Switched off before the creation steps run, so none does until it is handed out.
                copy.SetActive(false);
                copy.Transform.SetParent(root, false);
            }
            if (made == 0) Lifecycle.LearnTypes(copy);
            copy.InFreeList = true;
            stack.Push(copy);
            _spawned.Add(copy);
        }
        _made[template] = made;
    }

    public int FreeCount(Template template) => _free.TryGetValue(template, out var s) ? s.Count : 0;

    public int LiveCount
    {
        get
        {
            int n = 0;
            foreach (var o in _spawned) if (o.IsAlive && !o.InFreeList) n++;
            return n;
        }
    }

    private Transform Root
    {
        get
        {
            if (_root is null || !_root.IsAlive) _root = new SceneObject("[Pool]");
            return _root.Transform;
        }
    }

    public SceneObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (_free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var o = stack.Pop();
                if (!o.IsAlive) continue;
                o.InFreeList = false;
                Template.Place(o, position, rotation, parent);
                o.SetActive(true);
                return o;
            }
        }

        var world = World.Current;
        SceneObject created;
        using (world.Lifecycle.Defer())
        {
            created = template.BuildRaw();
            created.PoolTemplate = template;
            Template.Place(created, position, rotation, parent);
            if (!created.ActiveSelf) created.SetActive(true);
        }
        _spawned.Add(created);
        int made = _made.GetValueOrDefault(template) + 1;
        _made[template] = made;
        if (!_free.TryGetValue(template, out stack)) _free[template] = stack = new Stack<SceneObject>(made);
        else stack.EnsureCapacity(made);
        return created;
    }

    /// <summary>Deactivates the object; copies this pool made go back to its free list.</summary>
    public void Despawn(SceneObject o)
    {
        if (!o.IsAlive || o.InFreeList) return;
        o.SetActive(false);
        if (o.PoolTemplate is null) return;
        o.Transform.SetParent(Root, false);
        if (!_free.TryGetValue(o.PoolTemplate, out var stack)) _free[o.PoolTemplate] = stack = new Stack<SceneObject>();
        o.InFreeList = true;
        stack.Push(o);
    }

    public void DespawnAll()
    {
        for (int i = 0; i < _spawned.Count; i++)
            if (_spawned[i].IsAlive && !_spawned[i].InFreeList) Despawn(_spawned[i]);
    }

    /// <summary>Drops copies destroyed with their scene.</summary>
    internal void ForgetDead()
    {
        _spawned.RemoveAll(static o => !o.IsAlive);
        _made.Clear();
        _reserved.Clear();
        foreach (var o in _spawned)
            if (o.PoolTemplate is { } t) _made[t] = _made.GetValueOrDefault(t) + 1;
        foreach (var stack in _free.Values)
        {
            if (stack.Count == 0) continue;
            var live = stack.Where(static o => o.IsAlive).Reverse().ToArray();
            stack.Clear();
            foreach (var o in live) stack.Push(o);
        }
    }
}

/// <summary>The current world's pool.</summary>
public static class Pool
{
    public static SceneObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Current.Pool.Spawn(template, position, rotation, parent);

    public static SceneObject Spawn(Template template, Vector3 position) =>
        World.Current.Pool.Spawn(template, position, Quaternion.Identity);

    public static void Despawn(SceneObject o) => World.Current.Pool.Despawn(o);

    public static void DespawnAll() => World.Current.Pool.DespawnAll();
}
