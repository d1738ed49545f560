/*
 * Ties one collider's enabled state to the truck's inside event, hooked up in Start, so the
 * collider keeps its initial state until the truck first raises that event.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Selling;

/// <summary>Switches the collect-box volume on while the truck is parked and off while it is away.</summary>
public sealed class TriggerCollectBoxActivator : Behaviour
{
    private Collider? _collider;

    public Collider? Collider
    {
        get => _collider;
        set => _collider = value;
    }

    protected override void Start()
    {
        var truck = GameFlowService.Exists ? GameFlowService.Instance!.TruckController : null;
        if (truck is null)
        {
            Log.Error("TriggerCollectBoxActivator: no truck in the registry; the collect box stays as it is");
            return;
        }
        truck.OnTruckReachInside += ControlCollider;
    }

    public void ControlCollider(bool x)
    {
        // Read at each event, so the collider may be assigned after Start; while it is null the
        // event is dropped, not replayed later.
        if (_collider is not null) _collider.Enabled = x;
    }
}
