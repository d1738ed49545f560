using Lanternfield.Engine;

namespace Lanternfield.Game.Frame;

/// <summary>
/// A component reached through a static <see cref="Instance"/>. A second live copy removes its whole
/// scene object at creation; a copy destroyed with its scene counts as absent, so a reloaded scene's
/// copy takes over.
/// </summary>
public abstract class SingleInstanceService<T> : Behaviour where T : SingleInstanceService<T>
{
    /// <summary>The service; may refer to a destroyed copy after a scene change, see <see cref="Exists"/>.</summary>
    public static T? Instance { get; private set; }

    // A copy left behind by another (disposed) world counts as absent, like a destroyed one.
    private static World? s_world;

    /// <summary>True when <see cref="Instance"/> refers to a live component of the current world.</summary>
    public static bool Exists => IsLive(Instance) && ReferenceEquals(s_world, World.CurrentOrNull);

    protected sealed override void Awake()
    {
        if (Exists)
        {
            SceneObject.Destroy();
            return;
        }
        Instance = (T)this;
        s_world = World.Current;
        OnInstanceTaken();
    }

    /// <summary>The service's own set-up, run only by the copy that took <see cref="Instance"/>.</summary>
    protected virtual void OnInstanceTaken() { }
}
