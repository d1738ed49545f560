using System.Globalization;
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Pooling;
using Lanternfield.Game.Interface;

namespace Lanternfield.Game.Selling;

/// <summary>
/// A pack of sold crops in flight to a stack place. On landing it opens a crate when it starts a row,
/// then either shows what the row still needs or, when it completes the row, pays the row's coins.
/// </summary>
public sealed class CrateController : Behaviour
{
    // Scene values nothing reads.
    public SceneObject? _canvasPF;
    public int _crateLayer;
    public Transform? _generateTextArea;
    public float _checkSphereRadius;
    public List<SceneObject> crates = new();

    public int _countOfCollectible;
    public Template? _cratePf;
    private Mover _mover = null!;
    private int _maxCapacity;
    public int _currency;
    public int _whichCollectible;

    /// <summary>The place's top-row count before this pack.</summary>
    public float LastRowCollectibleNum;

    public StackPlaceProperties? stackplaceProperties;

    /// <summary>The seller that sent the pack: its coin values pay the row.</summary>
    internal StackSystemController? Seller;

    internal StackPlaceController? StackPlaces;
    internal WorldTextController? WorldText;

    public Mover Mover
    {
        get => _mover;
        internal set => _mover = value;
    }

    public int MaxCapacity
    {
        get => _maxCapacity;
        set => _maxCapacity = value;
    }

    private readonly Action _landed;

    public CrateController() => _landed = Landed;

    // One handler doing both steps in their order: two subscriptions would build a delegate list when a
    // pack is first handed out, which a reserved pack may be late in a session.
    protected override void Start() => _mover.OnFinish += _landed;

    private void Landed()
    {
        CheckCrateExitstence();
        Despawn();
    }

    public void SetCurrency(int x) => _currency = x;

    public void SetMaxCapactiy(int c, int x)
    {
        _countOfCollectible = c;
        _maxCapacity = x;
    }

    public void SetLastRowCollectibleCount(int c) => LastRowCollectibleNum = c;

    public void SetCollectibleNum(int c) => _countOfCollectible = c;

    public void SetWitchPlace(StackPlaceProperties c) => stackplaceProperties = c;

    private void CheckCrateExitstence()
    {
        if (LastRowCollectibleNum == 0) OpenCrate();

        if (Log.IsEnabled(LogLevel.Info))
        {
            Log.Info("LastRowCollectibleNum:" + LastRowCollectibleNum.ToString(CultureInfo.InvariantCulture)
                + "_countOfCollectible:" + _countOfCollectible.ToString(CultureInfo.InvariantCulture)
                + "maxCapacity:" + _maxCapacity.ToString(CultureInfo.InvariantCulture));
        }

        if (LastRowCollectibleNum + _countOfCollectible != _maxCapacity)
        {
            Log.Info("activate:");
            ShowLabel(true);
        }
        else
        {
            PayRow();
            ShowLabel(false);
        }
    }

    private void OpenCrate()
    {
        if (_cratePf is null || StackPlaces is null)
        {
            Log.Error("CrateController: no crate template or stack places; the row opens without a crate");
            return;
        }
        var crate = Pool.Spawn(_cratePf, Transform.Position, Quaternion.Identity);
        StackPlaces.CollectiblesList.Add(crate);
        crate.Transform.SetParent(StackPlaces.Transform, true);
    }

    private void PayRow()
    {
        if (Seller is null) return;
        var coins = Seller.Coins;
        if ((uint)_whichCollectible >= (uint)coins.Length) return;
        if (!UIService.Exists)
        {
            Log.Error("CrateController: no UIService; the row's coins are not paid");
            return;
        }
        UIService.Instance!.uiPanel_Hud.UpdateMoneyText(coins[_whichCollectible]);
        Fx.Feedback.Current?.RowPaid(Transform.Position, coins[_whichCollectible]);
    }

    private void ShowLabel(bool x)
    {
        if (WorldText is null || stackplaceProperties is null) return;
        WorldText.ActivateCanvas(stackplaceProperties, _whichCollectible, x, _maxCapacity, LastRowCollectibleNum, _countOfCollectible);
    }

    private void Despawn()
    {
        Pool.Despawn(SceneObject);
        // The landing also decides whether every place is now full.
        StackPlaces?.CheckAllPlaceAvailibility();
    }
}
