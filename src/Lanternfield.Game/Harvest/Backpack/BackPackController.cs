using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Content;

namespace Lanternfield.Game.Harvest;

/// <summary>
/// The character's backpack: carried crops counted per kind, and bags of 20 that fill one after another
/// up to the bag level. The counts drive the HUD and the full-bag number; the bag fills decide the room.
/// </summary>
public sealed class BackPackController : Behaviour
{
    public const float BagSize = 20f;
    public static int KindCount => CropKinds.Count;

    public BarActivationController? _barActivationController;
    public Pickup.CollectController? CollectController;
    public int _startFromWhatNum = 1;
    private int[] _collectiblesCount = new int[KindCount];
    public int _bagLvl = 1;
    public int _baseBagLvl = 1;
    public float[] _wieght = [1f, 1f];
    public int lastUsedCapacityNum;
    private float[] _capacity = new float[1];
    private float[] _startCpacity = [BagSize];
    public BarController? _barController;
    private Action<int, int>? _onChangingCapacity;
    public TriggerCrasher? triggerCrasherGarbage;
    private bool _inArea;

    /// <summary>Raised by <see cref="UpdateTexts"/> once per kind with (count carried, kind), after the HUD is told.</summary>
    public Action<int, int>? OnCollectibleText;

    private readonly Action _clearBag;
    private readonly Action<Collider> _sellContex;
    private readonly Action<Collider> _exitTriggerArea;

    public BackPackController()
    {
        _clearBag = ClearBag;
        _sellContex = SellContex;
        _exitTriggerArea = ExitTriggerArea;
    }

    public int[] CollectibleCounts => _collectiblesCount;

    public int BagLvl
    {
        get => _bagLvl;
        set => _bagLvl = value;
    }

    public int BaseBagLvl => _baseBagLvl;

    public float[] Weight => _wieght;

    public int LastUsedCapacityOfBag => lastUsedCapacityNum;

    public float[] Capacity
    {
        get => _capacity;
        set => _capacity = value;
    }

    public float[] StartCapacity
    {
        get => _startCpacity;
        set => _startCpacity = value;
    }

    /// <summary>(number of full bags, bag level), raised on every recount and resize.</summary>
    public Action<int, int>? OnIncreaseNumOfBag
    {
        get => _onChangingCapacity;
        set => _onChangingCapacity = value;
    }

    /// <summary>True while the character stands in the discard area.</summary>
    public bool InArea => _inArea;

    public void StartGame()
    {
        if (_barActivationController?.BarController is { } bar) bar.OnComplete += _clearBag;
        if (triggerCrasherGarbage is not null)
        {
            triggerCrasherGarbage.OnEnterCollider += _sellContex;
            triggerCrasherGarbage.OnExitCollider += _exitTriggerArea;
        }
        if (GameFlowService.Exists && GameFlowService.Instance!.UpgradeManager is { } upgrades)
            upgrades.CharacterUpgraded += UpdateBackPackCapacity;
        else Log.Error("BackPackController: no UpgradeManager in the registry; bought bags will not be added");
        SetSizeOfCapacity();
        _onChangingCapacity?.Invoke(lastUsedCapacityNum, _bagLvl);
        _collectiblesCount = new int[KindCount];
    }

    protected override void Update() => CheckActivationBar();

    /// <summary>Room is decided by the last bag alone.</summary>
    public bool IsThereCapacityInBag()
    {
        int last = _bagLvl - 1;
        return _capacity[last] < _startCpacity[last];
    }

    public void AddCollectibleToBag(int id)
    {
        _collectiblesCount[id]++;
        int i = lastUsedCapacityNum;
        // A full current bag takes no fill; the count still rises.
        if (_capacity[i] < _startCpacity[i]) _capacity[i]++;
        UpdateTexts();
    }

    public void CheckNumOfBag()
    {
        int i = lastUsedCapacityNum;
        if (i < _bagLvl - _startFromWhatNum && _capacity[i] == _startCpacity[i]) lastUsedCapacityNum++;
        CheckNumOfBagg();
    }

    public void AddToPack(int id)
    {
        AddCollectibleToBag(id);
        CheckNumOfBag();
    }

    /// <summary>Removes items of one kind; more than carried leaves the count but still lowers the fills.</summary>
    public void Sell(int amountSold, int id)
    {
        if (_collectiblesCount[id] >= amountSold)
        {
            _collectiblesCount[id] -= amountSold;
            UpdateTexts();
        }
        DecreaseGrassesInBag(amountSold);
    }

    /// <summary>Takes items out of the current bag first, then the bags below; what is left over is dropped.</summary>
    public void DecreaseGrassesInBag(int amountSold)
    {
        int i = lastUsedCapacityNum;
        float r = _capacity[i] - amountSold;
        if (r >= 0f)
        {
            _capacity[i] = r;
        }
        else
        {
            _capacity[i] = 0f;
            while (r < 0f && i > 0)
            {
                i--;
                lastUsedCapacityNum = i;
                r += _capacity[i];
                if (r >= 0f)
                {
                    _capacity[i] = r;
                    break;
                }
                _capacity[i] = 0f;
            }
        }
        CheckNumOfBagg();
    }

    /// <summary>Reports the full bags from the total count carried, not from the fills.</summary>
    public void CheckNumOfBagg()
    {
        float sum = 0f;
        for (int i = 0; i < _collectiblesCount.Length; i++) sum += _collectiblesCount[i];
        int full = sum <= 0f ? 0 : (int)MathF.Floor(sum / _startCpacity[0]);
        _onChangingCapacity?.Invoke(full, _bagLvl);
    }

    public void UpdateTexts()
    {
        var hud = Interface.UIService.Exists ? Interface.UIService.Instance!.uiPanel_Hud : null;
        for (int i = 0; i < _collectiblesCount.Length; i++)
        {
            hud?.SetAppleText(_collectiblesCount[i], i);
            OnCollectibleText?.Invoke(_collectiblesCount[i], i);
        }
    }

    /// <summary>Sets a new bag level and resizes, keeping what the bags hold.</summary>
    public void UpdateBackPackCapacity(int bagLvl)
    {
        _bagLvl = bagLvl;
        SetSizeOfCapacity();
    }

    // The bag arrays of every bag level the upgrades can reach, made at the round's start: a level bought
    // mid-game then takes its arrays instead of making them. By length; index 0 is unused.
    private float[][] _fillsOfLevel = [];
    private float[][] _startsOfLevel = [];

    /// <summary>Makes the bag arrays of levels up to <paramref name="most"/> ahead.</summary>
    public void PrepareBagLevels(int most)
    {
        if (most < _fillsOfLevel.Length) return;
        Array.Resize(ref _fillsOfLevel, most + 1);
        Array.Resize(ref _startsOfLevel, most + 1);
        for (int n = 1; n <= most; n++)
        {
            _fillsOfLevel[n] ??= new float[n];
            _startsOfLevel[n] ??= new float[n];
        }
    }

    private static float[] Take(float[][] made, int length) =>
        length > 0 && length < made.Length ? made[length] : new float[length];

    public void SetSizeOfCapacity()
    {
        var fills = Take(_fillsOfLevel, _bagLvl);
        int kept = Math.Min(_capacity.Length, fills.Length);
        if (!ReferenceEquals(fills, _capacity)) Array.Copy(_capacity, fills, kept);
        Array.Clear(fills, kept, fills.Length - kept);
        _capacity = fills;
        _startCpacity = Take(_startsOfLevel, _bagLvl);
        SetAllArraysRow(BagSize);
        // A full current bag that was the last one moves on to the new room at once; otherwise the next
        // crop would be counted without being filled in, and counts and fills would drift apart.
        int current = lastUsedCapacityNum;
        if (current < _bagLvl - _startFromWhatNum && _capacity[current] >= _startCpacity[current]) lastUsedCapacityNum++;
        _onChangingCapacity?.Invoke(lastUsedCapacityNum, _bagLvl);
        CheckNumOfBagg();
    }

    public void SetAllArraysRow(float x)
    {
        for (int i = 0; i < _startCpacity.Length; i++) _startCpacity[i] = x;
    }

    public void CheckActivationBar()
    {
        if (_inArea && (_collectiblesCount[0] > 0 || _collectiblesCount[1] > 0))
            _barActivationController?.CheckActivation();
    }

    public void LerpProgressBar(float val) => _barController?.Lerp(-val, 0.1f, null);

    public int GetAdded() => _bagLvl - _capacity.Length;

    public void SetBarController() { }

    public void InvokeGetAmmo(int num) { }

    public void SubtractCapacity(float weight) { }

    /// <summary>Empties the backpack: no items, every bag empty at its full limit, the first bag current.</summary>
    public void ResetValues()
    {
        for (int i = 0; i < _capacity.Length; i++) _capacity[i] = 0f;
        SetAllArraysRow(BagSize);
        lastUsedCapacityNum = 0;
        for (int i = 0; i < _collectiblesCount.Length; i++) _collectiblesCount[i] = 0;
        UpdateTexts();
        CheckNumOfBagg();
    }

    /// <summary>Throws the whole content away, kind by kind, without paying anything.</summary>
    private void ClearBag()
    {
        for (int id = 0; id < _collectiblesCount.Length; id++) Sell(_collectiblesCount[id], id);
    }

    private void SellContex(Collider x)
    {
        if (x.SceneObject.CompareTag("Garbage")) _inArea = true;
    }

    // Only the discard area's own exit ends the stay, and it cancels a fill still running, so walking
    // out never empties the backpack behind the player's back.
    private void ExitTriggerArea(Collider x)
    {
        if (!x.SceneObject.CompareTag("Garbage")) return;
        _inArea = false;
        _barActivationController?.CancelFill();
    }
}
