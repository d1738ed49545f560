using Lanternfield.Engine;

namespace Lanternfield.Game.Tutorial;

/// <summary>Scene objects one tutorial step switches on, then off. Either half may be absent.</summary>
public sealed class ObjectsToInteractWith
{
    public SceneObject?[]? _objectsToEnable;
    public SceneObject?[]? _objectsToDisable;
}
