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

    /// <summary>A crate that opens after the truck has left hops from its place onto the bed in this long, this high.</summary>
    public const float HopSeconds = 0.4f, HopHeight = 1.5f;
    private const int MaxHops = 16;

    public TruckController _truck = null!;
    public StackPlaceController _places = null!;

    /// <summary>The middle of the bed's floor, in the truck model; forward is along the truck.</summary>
    public Transform _bed = null!;

    private Action<bool>? _onInside;
    private Action? _onDelivered;
    private bool _out;

    // Crates on their hop: where on the bed each started (bed space) and how far along it is.
    private readonly Transform[] _hopping = new Transform[MaxHops];
    private readonly Vector3[] _hopFrom = new Vector3[MaxHops];
    private readonly Vector3[] _hopTo = new Vector3[MaxHops];
    private readonly float[] _hopT = new float[MaxHops];
    private int _hops;

    /// <summary>Crates still on their way from a place onto the bed.</summary>
    public int Hopping => _hops;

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
        _hops = 0;
        Load();
    }

    private void Delivered()
    {
        _out = false;
        _hops = 0;
    }

    // The places count as full once the last packs are sent, so the truck can leave with packs still in
    // the air: their crates open after it has gone and are put on the bed as they appear.
    // Those crates hop after the truck rather than appear on it: a crate that jumped onto a moving bed
    // in one frame read as a glitch.
    protected override void LateUpdate()
    {
        if (_out && _places.CollectiblesList.Count > Loaded) Load(hop: true);
        if (_hops > 0) Hop(Time.DeltaTime);
    }

    /// <summary>Puts the crates not yet loaded onto the bed, after those already there.</summary>
    public void Load() => Load(hop: false);

    private void Load(bool hop)
    {
        var crates = _places.CollectiblesList;
        for (int i = Loaded; i < crates.Count; i++)
        {
            var crate = crates[i];
            Loaded++;
            if (!crate.IsAlive || !crate.ActiveSelf) continue;
            var t = crate.Transform;
            t.SetParent(_bed, keepWorld: hop);
            t.LocalRotation = Quaternion.Identity;
            if (hop && _hops < MaxHops)
            {
                _hopping[_hops] = t;
                _hopFrom[_hops] = t.LocalPosition;
                _hopTo[_hops] = Slot(i);
                _hopT[_hops] = 0f;
                _hops++;
            }
            else t.LocalPosition = Slot(i);
        }
    }

    private void Hop(float dt)
    {
        for (int k = _hops - 1; k >= 0; k--)
        {
            float u = MathF.Min(1f, _hopT[k] + dt / HopSeconds);
            _hopT[k] = u;
            var t = _hopping[k];
            bool alive = t.SceneObject.IsAlive;
            // Along a low arc in the bed's space, so the crate keeps up with the truck under it.
            if (alive) t.LocalPosition = Vector3.Lerp(_hopFrom[k], _hopTo[k], u) + new Vector3(0f, HopHeight * 4f * u * (1f - u), 0f);
            if (u < 1f && alive) continue;
            _hops--;
            _hopping[k] = _hopping[_hops];
            _hopFrom[k] = _hopFrom[_hops];
            _hopTo[k] = _hopTo[_hops];
            _hopT[k] = _hopT[_hops];
            _hopping[_hops] = null!;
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
