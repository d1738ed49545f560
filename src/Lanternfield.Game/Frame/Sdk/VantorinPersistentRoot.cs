using Lanternfield.Engine;

namespace Lanternfield.Game.Frame;

/// <summary>The start-up scene's root object, kept across scene loads; it also carries the scene-loaded relay.</summary>
public sealed class VantorinPersistentRoot : Behaviour
{
    private static WorldLocal<VantorinPersistentRoot> s_root;
    private static WorldLocal<VantorinSdkEvents> s_events;

    /// <summary>The kept root; null when none is live.</summary>
    public static VantorinPersistentRoot? VantPersistentRoot => s_root.Value;

    /// <summary>The relay the kept root added; null when none is live.</summary>
    public static VantorinSdkEvents? VantSdkEvents => s_events.Value;

    protected override void Awake()
    {
        if (s_root.IsLive)
        {
            SceneObject.Destroy();
            return;
        }
        s_root.Set(this);
        SceneObject.KeepAcrossLoads = true;
        if (!s_events.IsLive) s_events.Set(SceneObject.AddComponent<VantorinSdkEvents>());
    }
}
