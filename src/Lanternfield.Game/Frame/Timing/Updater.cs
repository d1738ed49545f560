using Lanternfield.Engine;

namespace Lanternfield.Game.Frame;

/// <summary>Frame pump: gives plain objects a per-frame step. The scene holds exactly one.</summary>
public sealed class Updater : Behaviour
{
    public static UpdateHandlers? OnUpdate;

    protected override void Update() => OnUpdate?.Invoke();
}
