/*
 * Ties a name, a transform and a component list into one node, and passes activation changes,
 * added components and destruction on to the current world's Lifecycle. Construction and those
 * calls therefore need a current world. Death has two stages: MarkDead clears the IsAlive flags
 * down the subtree, while RemoveDeadComponents separately takes the dead entries out of the list,
 * so lookups test IsAlive. The change counters tell caches when a component list has altered.
 */
namespace Lanternfield.Engine;

/// <summary>A node of the scene: a name, tag, layer, activation flag, a transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;

    /// <summary>
    /// Cached so that searches need not climb the parents; SetActive and Transform.SetParent ask
    /// Lifecycle to refresh it.
    /// </summary>
    internal bool ActiveInHierarchyCached;
    internal Pooling.Template? PoolTemplate;
    internal bool InFreeList;
    internal int Sequence;
    /// <summary>Changes whenever the component list does, so lists built from it know when to rebuild.</summary>
    internal int ComponentsVersion;
    /// <summary>Changes whenever any object's component list does (in any world), so caches over many objects know when to look again.</summary>
    internal static int ComponentChanges = 1;

    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        var world = World.Current;
        Sequence = world.NextSequence();
        // The object starts as a root even when a parent is given, because SetParent takes a
        // parentless object out of the root list before linking it.
        world.Objects.AddRoot(this);
        // Has to come before SetParent, whose activation refresh would otherwise be overwritten.
        ActiveInHierarchyCached = true;
        if (parent is not null) Transform.SetParent(parent, false);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer index, 0..31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public bool IsAlive { get; private set; } = true;

    /// <summary>Kept objects survive scene loads; only roots can be kept.</summary>
    public bool KeepAcrossLoads { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => ActiveInHierarchyCached;

    internal List<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// Does nothing on a dead object or when the flag already has the value. The flag is stored
    /// before the refresh, which then sees the new state.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || !IsAlive) return;
        _activeSelf = value;
        World.Current.Lifecycle.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (!IsAlive) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.Attach(this);
        // Objects and components draw their numbers from the same world counter.
        component.Sequence = World.Current.NextSequence();
        _components.Add(component);
        ComponentsVersion++;
        // This counter is static and shared by all worlds, hence the atomic increment; the
        // per-object version above is a plain one.
        Interlocked.Increment(ref ComponentChanges);
        // Lifecycle is told last, once the component is attached, numbered and listed.
        World.Current.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>
    /// The first live match in list order wins. T may be an interface, since the test is on the
    /// component's runtime type.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && _components[i].IsAlive) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The component is null when this returns false, although its type is not marked nullable.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && _components[i].IsAlive) results.Add(t);
    }

    /// <summary>Depth-first, self first. Inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object cuts off its whole subtree, not just its own components.
        if (!includeInactive && !ActiveInHierarchyCached) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyCached) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Dead at once; detached at the end of the frame. Children die with it.</summary>
    public void Destroy()
    {
        if (!IsAlive) return;
        World.Current.Lifecycle.DestroyObject(this);
    }

    internal void MarkDead()
    {
        IsAlive = false;
        // Dead entries stay in the list here, so indexes held by a running loop remain valid.
        for (int i = 0; i < _components.Count; i++) _components[i].IsAlive = false;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.MarkDead();
    }

    internal void DestroyComponent(Component component)
    {
        if (!component.IsAlive) return;
        World.Current.Lifecycle.DestroyComponent(component);
    }

    internal void RemoveDeadComponents()
    {
        // The survivors keep their order. Both counters rise even when nothing was removed.
        _components.RemoveAll(static c => !c.IsAlive);
        ComponentsVersion++;
        Interlocked.Increment(ref ComponentChanges);
    }

    public override string ToString() => Name;
}
