using Lanternfield.Engine;
using Lanternfield.Engine.Physics;

namespace Lanternfield.Game.Frame;

/// <summary>
/// Relays its trigger volume's enter and leave contacts whose collider tag is listed. Each listed
/// match raises once, so a tag listed twice raises twice for one contact.
/// </summary>
public sealed class TriggerCrasher : Behaviour
{
    private string[]? _tags;

    /// <summary>Edited in place: steps and stations subscribe on each visit.</summary>
    public HandlerList<Collider>? OnEnterCollider = new();
    public HandlerList<Collider>? OnExitCollider = new();

    /// <summary>Accepted tags; no list accepts nothing.</summary>
    public string[]? Tags
    {
        get => _tags;
        set => _tags = value;
    }

    protected override void OnTriggerEnter(Collider other) => Relay(other, OnEnterCollider);

    protected override void OnTriggerExit(Collider other) => Relay(other, OnExitCollider);

    private void Relay(Collider other, HandlerList<Collider>? callback)
    {
        var tags = _tags;
        if (tags is null) return;
        string tag = other.SceneObject.Tag;
        for (int i = 0; i < tags.Length; i++)
        {
            if (string.Equals(tags[i], tag, StringComparison.Ordinal)) callback?.Invoke(other);
        }
    }
}
