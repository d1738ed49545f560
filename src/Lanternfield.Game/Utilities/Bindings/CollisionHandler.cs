using Lanternfield.Engine;
using Lanternfield.Engine.Physics;

namespace Lanternfield.Game.Utilities;

/// <summary>
/// Relays its object's collision and trigger callbacks to scene-bound call lists, entry by entry. A
/// disabled entry or a tag mismatch ends the scan: later entries act only behind entries that accept.
/// </summary>
public sealed class CollisionHandler : Behaviour
{
    public enum PhysicType
    {
        Physic_3D = 0,
        Physic_2D = 1,
    }

    private enum Phase { Enter, Stay, Exit }

    public PhysicType type;
    public List<collisionHandler> collisions = new();
    public List<triggerHandler> triggers = new();

    protected override void OnCollisionEnter(Collision collision) => Collisions(PhysicType.Physic_3D, collision, Phase.Enter);

    protected override void OnCollisionStay(Collision collision) => Collisions(PhysicType.Physic_3D, collision, Phase.Stay);

    protected override void OnCollisionExit(Collision collision) => Collisions(PhysicType.Physic_3D, collision, Phase.Exit);

    protected override void OnTriggerEnter(Collider other) => Triggers(PhysicType.Physic_3D, other, Phase.Enter);

    protected override void OnTriggerStay(Collider other) => Triggers(PhysicType.Physic_3D, other, Phase.Stay);

    protected override void OnTriggerExit(Collider other) => Triggers(PhysicType.Physic_3D, other, Phase.Exit);

    // The engine has no 2D physics; these are the entry points a 2D contact source would call.
    public void OnCollisionEnter2D(Collision collision) => Collisions(PhysicType.Physic_2D, collision, Phase.Enter);

    public void OnCollisionStay2D(Collision collision) => Collisions(PhysicType.Physic_2D, collision, Phase.Stay);

    public void OnCollisionExit2D(Collision collision) => Collisions(PhysicType.Physic_2D, collision, Phase.Exit);

    public void OnTriggerEnter2D(Collider other) => Triggers(PhysicType.Physic_2D, other, Phase.Enter);

    public void OnTriggerStay2D(Collider other) => Triggers(PhysicType.Physic_2D, other, Phase.Stay);

    public void OnTriggerExit2D(Collider other) => Triggers(PhysicType.Physic_2D, other, Phase.Exit);

    private void Collisions(PhysicType kind, Collision collision, Phase phase)
    {
        if (type != kind || collisions is null) return;
        string otherTag = collision.SceneObject.Tag;
        for (int i = 0; i < collisions.Count; i++)
        {
            var entry = collisions[i];
            if (entry is null || !Accepts(entry.disable, entry.otherTransformTag, otherTag)) return;
            var list = phase switch
            {
                Phase.Enter => entry.onCollisionEnter,
                Phase.Stay => entry.onCollisionStay,
                _ => entry.onCollisionExit,
            };
            list?.Invoke();
        }
    }

    private void Triggers(PhysicType kind, Collider other, Phase phase)
    {
        if (type != kind || triggers is null) return;
        string otherTag = other.SceneObject.Tag;
        for (int i = 0; i < triggers.Count; i++)
        {
            var entry = triggers[i];
            if (entry is null || !Accepts(entry.disable, entry.otherTransformTag, otherTag)) return;
            var list = phase switch
            {
                Phase.Enter => entry.onTriggerEnter,
                Phase.Stay => entry.onTriggerStay,
                _ => entry.onTriggerExit,
            };
            list?.Invoke();
        }
    }

    private static bool Accepts(bool disable, string? wantedTag, string otherTag) =>
        !disable && (string.IsNullOrEmpty(wantedTag) || string.Equals(wantedTag, otherTag, StringComparison.Ordinal));
}

/// <summary>One collision entry of a <see cref="CollisionHandler"/>: an optional tag filter and three call lists.</summary>
public sealed class collisionHandler
{
    public bool disable;
    public string? otherTransformTag;
    public EventList? onCollisionEnter = new();
    public EventList? onCollisionStay = new();
    public EventList? onCollisionExit = new();
}

/// <summary>One trigger entry of a <see cref="CollisionHandler"/>: an optional tag filter and three call lists.</summary>
public sealed class triggerHandler
{
    public bool disable;
    public string? otherTransformTag;
    public EventList? onTriggerEnter = new();
    public EventList? onTriggerStay = new();
    public EventList? onTriggerExit = new();
}
