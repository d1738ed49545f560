/*
 * Lists the objects that have no parent and searches the scene by walking down from them.
 * SceneObject's constructor and Transform's re-parenting keep the list in step, and an object made
 * a root again goes to the end. Searches take roots in list order and stop at the first match,
 * except FindAll, which collects.
 */
namespace Lanternfield.Engine;

/// <summary>The root objects of the world, in creation order.</summary>
public sealed class ObjectRegistry
{
    private readonly List<SceneObject> _roots = new(256);

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject o) => _roots.Add(o);

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    /// <summary>The first component of type <typeparamref name="T"/>, depth-first over the roots.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var r = _roots[i];
            // A destroyed root stays listed until it is detached, so dead ones are passed over
            // here.
            if (!r.IsAlive) continue;
            var found = r.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Appends to the results without clearing them, so a reused list has to be emptied by the
    /// caller.
    /// </summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
            if (_roots[i].IsAlive) _roots[i].GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Finds an object by name anywhere in the hierarchy (slow; for set-up code).</summary>
    public SceneObject? FindByName(string name, bool includeInactive = true)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FindByName(_roots[i], name, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject o, string name, bool includeInactive)
    {
        // A skipped object ends the search of its whole subtree.
        if (!o.IsAlive || (!includeInactive && !o.ActiveInHierarchy)) return null;
        if (o.Name == name) return o;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindByName(children[i].SceneObject, name, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }
}
