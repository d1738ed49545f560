namespace Lanternfield.Engine;

/// <summary>
/// Anything attached to a <see cref="Engine.SceneObject"/>. Plain components have no callbacks;
/// <see cref="Behaviour"/> adds the lifecycle.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    // Kept beside the owner: physics asks every collider for it every step, and the object is one more read.
    private Transform? _transform;

    internal int Sequence;
    internal bool Awoken;

    // The throw lives apart so the getter stays small enough to be inlined into every hot loop that asks.
    public SceneObject SceneObject => _sceneObject ?? NotAttached();

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private SceneObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => _transform ?? SceneObject.Transform;

    /// <summary>False from the moment the component (or its object) is destroyed.</summary>
    public bool IsAlive { get; internal set; } = true;

    public string Tag => SceneObject.Tag;

    public string Name => SceneObject.Name;

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        _transform = owner.Transform;
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Destroys this component only; it is dead at once and detached at the end of the frame.</summary>
    public static void Destroy(Component component) => component.SceneObject.DestroyComponent(component);

    public static void Destroy(SceneObject sceneObject) => sceneObject.Destroy();

    /// <summary>True when the component has a live object reference; the null-safe form of a liveness check.</summary>
    public static bool IsLive(Component? c) => c is not null && c.IsAlive;

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";
}
