using System.Globalization;
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Pooling;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Harvest;

namespace Lanternfield.Game.Selling;

/// <summary>
/// Sells the backpack at the sell area: splits each crop kind into packs, one per stack-place visit,
/// takes them out of the backpack and flies each to the place the stack places choose.
/// </summary>
public sealed class StackSystemController : Behaviour
{
    // Mirrors of the coin values kept for the scene; the payment reads _coins.
    public float _coinApple;
    public float _coinGrass;

    private int[] _coins = [];
    private StackPlaceController? _stackPlaceController;
    private Template?[] _collectiblesPf = [];
    public BackPackController? backPackController;
    public float _ratio;
    private float[] _packsCount = new float[BackPackController.KindCount];

    /// <summary>Items per row, given to every place at start.</summary>
    public int capacityOfBasket = 10;

    private int _amountSold;
    private SceneObject? _generatedPack;

    private Transform? _collectPoint;
    private WorldTextController? _worldTextController;

    /// <summary>Coins paid for one completed row, by crop kind.</summary>
    public int[] Coins
    {
        get => _coins;
        internal set => _coins = value ?? [];
    }

    internal StackPlaceController? StackPlaceController
    {
        get => _stackPlaceController;
        set => _stackPlaceController = value;
    }

    /// <summary>Pack templates by crop kind.</summary>
    internal Template?[] CollectiblesPf
    {
        get => _collectiblesPf;
        set => _collectiblesPf = value ?? [];
    }

    /// <summary>Where packs start: the character's collect point.</summary>
    public Transform? CollectPoint
    {
        get => _collectPoint;
        set => _collectPoint = value;
    }

    internal WorldTextController? WorldTextController
    {
        get => _worldTextController;
        set => _worldTextController = value;
    }

    public float[] PacksCount => _packsCount;

    /// <summary>The pack sent last.</summary>
    public SceneObject? GeneratedPack => _generatedPack;

    public void StartGame()
    {
        if (backPackController is null && GameFlowService.Exists)
            backPackController = GameFlowService.Instance!.BackPackController;
        if (_stackPlaceController is null)
        {
            Log.Error("StackSystemController: no stack places; nothing can be sold");
            return;
        }
        var places = _stackPlaceController.Places;
        for (int i = 0; i < places.Count; i++) places[i].basketCapacity = capacityOfBasket;
    }

    /// <summary>One selling pass over the backpack, kind 0 first.</summary>
    public void Sell()
    {
        var backPack = backPackController;
        var places = _stackPlaceController;
        if (backPack is null || places is null)
        {
            Log.Error("StackSystemController: no backpack or stack places; nothing is sold");
            return;
        }
        // An empty basket would take nothing and the pass would never end.
        if (capacityOfBasket <= 0)
        {
            Log.Warning("StackSystemController: basket capacity " + capacityOfBasket + "; nothing to pack");
            return;
        }
        var counts = backPack.CollectibleCounts;
        for (int k = 0; k < counts.Length; k++)
        {
            if (counts[k] > 0 && ((uint)k >= (uint)_collectiblesPf.Length || _collectiblesPf[k] is null))
            {
                Log.Error("StackSystemController: no pack template for kind " + k + "; it stays in the backpack");
                continue;
            }
            while (backPack.CollectibleCounts[k] > 0)
            {
                places.GetUsablePlace(k);
                if (Log.IsEnabled(LogLevel.Info)) Log.Info("PlaceCount0:" + places.UsedPlace.ToString(CultureInfo.InvariantCulture));
                if (!places.APlaceIsFound) break;
                var place = places.StackPlaceProperties!;
                int amount = Math.Min(backPack.CollectibleCounts[k], capacityOfBasket - place.NumOfCollectedInLastRow);
                if (amount <= 0)
                {
                    // A row already past this basket size takes nothing more.
                    places.APlaceIsFound = false;
                    break;
                }
                GeneratePacks(k, amount);
                SendPacksToTarget(k);
            }
        }
    }

    /// <summary>Takes <paramref name="amountSold"/> of kind <paramref name="i"/> out of the backpack as one pack at the collect point.</summary>
    public void GeneratePacks(int i, int amountSold)
    {
        _amountSold = amountSold;
        backPackController?.Sell(amountSold, i);
        var template = (uint)i < (uint)_collectiblesPf.Length ? _collectiblesPf[i] : null;
        if (template is null)
        {
            Log.Error("StackSystemController: no pack template for kind " + i);
            _generatedPack = null;
            return;
        }
        _generatedPack = Pool.Spawn(template, StartPosition(), Quaternion.Identity);
    }

    /// <summary>Books the pack on the chosen place and sends it flying there.</summary>
    public void SendPacksToTarget(int whichCollectible)
    {
        var places = _stackPlaceController;
        var place = places?.StackPlaceProperties;
        if (places is null || place is null) return;
        if (Log.IsEnabled(LogLevel.Info)) Log.Info("PlaceCount:" + place.SceneObject.Name);

        var crate = _generatedPack?.GetComponent<CrateController>();
        if (crate is not null)
        {
            crate.LastRowCollectibleNum = place.NumOfCollectedInLastRow;
            crate.stackplaceProperties = place;
        }

        place.NumOfCollectedInLastRow += _amountSold;
        place.CheckFull(whichCollectible);
        place.CheckCapacityOfEveryColumn(whichCollectible);

        if (crate is not null)
        {
            crate._whichCollectible = whichCollectible;
            crate._currency = (uint)whichCollectible < (uint)_coins.Length ? _coins[whichCollectible] : 0;
            crate._countOfCollectible = _amountSold;
            crate.MaxCapacity = capacityOfBasket;
            crate.Seller = this;
            crate.StackPlaces = places;
            crate.WorldText = _worldTextController;
            crate.Mover.Move(_generatedPack!, places.SelectedPosition);
        }

        // A completed row is closed: the next pack for this place starts a new one.
        if (place.NumOfCollectedInLastRow == place.basketCapacity) place.NumOfCollectedInLastRow = 0;
        places.APlaceIsFound = false;
    }

    public void StackToPacks(float allCount, float capacityOfBaskets)
    {
        var counts = backPackController?.CollectibleCounts;
        if (counts is null) return;
        if (_packsCount.Length < counts.Length) _packsCount = new float[counts.Length];
        for (int i = 0; i < counts.Length; i++) _packsCount[i] = MathF.Floor(counts[i] / capacityOfBaskets);
    }

    private Vector3 StartPosition()
    {
        if (_collectPoint is not null) return _collectPoint.Position;
        Log.Error("StackSystemController: no collect point; packs start at the seller");
        return Transform.Position;
    }
}
