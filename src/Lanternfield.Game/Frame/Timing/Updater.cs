using Lanternfield.Engine;

namespace Lanternfield.Game.Frame;

/// <summary>
/// Frame pump: gives plain objects a per-frame step. The scene holds exactly one. The handler list belongs
/// to the current scene, so a replaced scene's timers and interpolations never run in the next one.
/// </summary>
public sealed class Updater : Behaviour
{
    private static readonly SceneSlot<UpdateHandlers?> s_onUpdate = new();

    public static UpdateHandlers? OnUpdate
    {
        get => s_onUpdate.Value;
        set => s_onUpdate.Value = value;
    }

    // The scene's list exists from load on, so the first handler mid-game makes nothing.
    protected override void Awake() => OnUpdate ??= new UpdateHandlers();

    protected override void Update() => OnUpdate?.Invoke();
}
