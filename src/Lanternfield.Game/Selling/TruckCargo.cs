using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game.Selling;

/// <summary>
/// Loads the full stack places' crates onto the truck's bed as it sets off, so they ride away with it.
/// Only where they are drawn changes: the places keep counting them as full until the delivery empties
/// the places, which also returns the crates to their pool.
/// </summary>
public sealed class TruckCargo : Behaviour
{
    /// <summary>Crates side by side on the bed (along the truck, across it), then the next layer.</summary>
    public const int Along = 3, Across = 2;
    public const float StepAlong = 1.15f, StepAcross = 1.02f, LayerHeight = 0.6f;

    public TruckController _truck = null!;
    public StackPlaceController _places = null!;

    /// <summary>The middle of the bed's floor, in the truck model; forward is along the truck.</summary>
    public Transform _bed = null!;

    private Action<bool>? _onInside;
    private Action? _onDelivered;
    private bool _out;

    /// <summary>Crates loaded at the last departure.</summary>
    public int Loaded { get; private set; }

    protected override void Start()
    {
        _truck.OnTruckReachInside += _onInside = Moved;
        _truck.OnTruckReachedOutSide += _onDelivered = Delivered;
    }

    private void Moved(bool inside)
    {
        if (inside) return;
        _out = true;
        Loaded = 0;
        Load();
    }

    private void Delivered() => _out = false;

    // The places count as full once the last packs are sent, so the truck can leave with packs still in
    // the air: their crates open after it has gone and are put on the bed as they appear.
    protected override void LateUpdate()
    {
        if (_out && _places.CollectiblesList.Count > Loaded) Load();
    }

    /// <summary>Puts the crates not yet loaded onto the bed, after those already there.</summary>
    public void Load()
    {
        var crates = _places.CollectiblesList;
        for (int i = Loaded; i < crates.Count; i++)
        {
            var crate = crates[i];
            Loaded++;
            if (!crate.IsAlive || !crate.ActiveSelf) continue;
            var t = crate.Transform;
            t.SetParent(_bed, false);
            t.LocalPosition = Slot(i);
            t.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>Where crate <paramref name="i"/> sits on the bed, its centre half a crate above the floor.</summary>
    public static Vector3 Slot(int i)
    {
        int perLayer = Along * Across;
        int layer = i / perLayer, k = i % perLayer;
        int along = k % Along, across = k / Along;
        return new Vector3(
            (along - (Along - 1) * 0.5f) * StepAlong,
            LayerHeight * (layer + 0.5f),
            (across - (Across - 1) * 0.5f) * StepAcross);
    }
}
