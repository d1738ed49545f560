using System.Globalization;
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.Sdk;
using Lanternfield.Game.Content;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Interface;
using Lanternfield.Game.Player;
using Lanternfield.Game.Selling;

namespace Lanternfield.Game.Upgrades;

/// <summary>
/// Prices, limits and effects of the four upgrades, and the purchase at a station: standing still on an
/// affordable station that is not full fills its bar, and each completed fill buys one level.
/// </summary>
public sealed class UpgradeManager : Behaviour
{
    public const string Character = "character";
    public const string Axe = "axe";
    public const string Torch = "torch";
    public const string Truck = "truck";
    public const string FullText = "Full";

    public TriggerController _triggerController = null!;
    private Action? _currentAction;
    private BarActivationController? _barActivationController;
    public bool InArea;
    public ShopItems[] _shopItems = [];
    public Upgrader _upgrader = null!;
    // Edited in place: the tutorial's steps subscribe and leave as they come and go.
    public HandlerList<Vector3>? OnUpgradeTorch = new();
    public HandlerList<int>? CharacterUpgraded = new();

    /// <summary>Raised once per level bought, with the upgrade's name, its new level and the station it was bought at.</summary>
    public Action<string, int, CircleDatas?>? OnPurchased;
    public float _ratioCharacterSpeed;
    public float _ratioBackPack;
    public float _ratioTorchRadius;
    public float _ratioTruckSpeed;
    public float _ratioAxeSpeed;
    public float _rationAxeRadiuus;
    public CircleDatas[] _circleData = [];
    public CircleDatas? CollidedCircleCollider;
    public string nameOfUpgrade = "";

    /// <summary>The torch light the torch upgrade grows; the torch controller plugs in here.</summary>
    public ITorchLightScale? TorchLight;

    /// <summary>Where purchases are reported; unset, the scene's analytics tracker. Without either the event is skipped.</summary>
    public ICompleteStageReport? StageReport;

    // One purchase per upgrade, made once so that attaching it to a bar allocates nothing.
    private readonly Action[] _purchases = new Action[UpgradeKinds.Count];

    public UpgradeManager()
    {
        for (int i = 0; i < _purchases.Length; i++)
        {
            string key = UpgradeKinds.All[i].Key;
            _purchases[i] = () => Purchase(key);
        }
    }

    /// <summary>The bar of the station entered or left last.</summary>
    public BarActivationController? CurrentBar => _barActivationController;

    public void StartGame()
    {
        if (!GameFlowService.Exists)
        {
            Log.Error("UpgradeManager: no GameFlowService; the upgrade stations stay closed");
            return;
        }
        var t = _triggerController;
        for (int i = 0; i < UpgradeKinds.Count; i++)
        {
            var purchase = _purchases[i];
            string key = UpgradeKinds.All[i].Key;
            t.Subscribe(i, (entering, c) => ActivateBar(purchase, entering, key, c));
            t.Subscribe(i, (entering, _) => InArea = entering);
        }
        if (Registry?.BackPackController is { } backPack)
            backPack.PrepareBagLevels(backPack.BaseBagLvl + (int)(_ratioBackPack * MaxLevelOf(Character)));
        LoadUpgradeValues();
        SetTextStartgame();
    }

    /// <summary>Applies every upgrade's effect from its saved level.</summary>
    public void LoadUpgradeValues()
    {
        foreach (var kind in UpgradeKinds.All) kind.Apply(this);
    }

    protected override void Update()
    {
        if (!InArea) return;
        var bar = _barActivationController;
        if (bar is null) return;
        if (!CheckMax())
        {
            if (bar.BarController?.Bar is { } image) image.FillAmount = 0f;
            return;
        }
        if (CheckCost(nameOfUpgrade)) bar.CheckActivation();
    }

    /// <summary>Follows the station <paramref name="obj"/>; entering attaches <paramref name="x"/> to its bar, leaving detaches it.</summary>
    public void ActivateBar(Action x, bool value, string name, Collider obj)
    {
        var circle = obj.SceneObject.GetComponent<CircleDatas>();
        CollidedCircleCollider = circle;
        _barActivationController = circle?.BarACtivationController;
        nameOfUpgrade = name;
        var bar = _barActivationController;
        if (bar is null)
        {
            Log.Error($"UpgradeManager: station {obj.SceneObject.Name} has no fill bar");
            return;
        }
        if (_currentAction is not null) bar.ResetAction(_currentAction);
        if (!value) return;
        _currentAction = x;
        bar.AddAction(x);
    }

    /// <summary>The word a station shows for <paramref name="name"/> ("Axe"); the name itself without a table.</summary>
    public string TitleOf(string name) => ItemsOf(name) is { TitleText.Length: > 0 } items ? items.TitleText : name;

    /// <summary>The picture a station shows for <paramref name="name"/>, if its table names one.</summary>
    public string? SpriteOf(string name) => ItemsOf(name)?.Sprite;

    /// <summary>Levels that can be bought of <paramref name="name"/>; 0 without a table.</summary>
    public int MaxLevelOf(string name) => ItemsOf(name)?.MaxUpgrade ?? 0;

    /// <summary>The stored level of <paramref name="name"/>.</summary>
    public int LevelOf(string name) => _upgrader.LoadUpgradeSpecific(name);

    /// <summary>Whether the balance reaches the next level's price.</summary>
    public bool CheckCost(string name)
    {
        if (!UIService.Exists) return false;
        return UIService.Instance!.uiPanel_Hud.Coin >= CalculateCostCoin(name);
    }

    public void SetText()
    {
        var circle = CollidedCircleCollider;
        if (circle?._textMeshPro is not { } label) return;
        bool open = CheckMax();
        label.Text = open ? Engine.UI.NumberText.Of(CalculateCostCoin(nameOfUpgrade)) : FullText;
        if (circle.StationSign is { } sign)
        {
            int stored = LevelOf(nameOfUpgrade);
            sign.ShowWhat(TitleOf(nameOfUpgrade), SpriteOf(nameOfUpgrade));
            sign.ShowLevel(open ? stored + 1 : stored);
        }
    }

    public void SetTextStartgame()
    {
        var circles = _circleData;
        for (int i = 0; i < circles.Length; i++)
        {
            nameOfUpgrade = circles[i].UpgradeName;
            CollidedCircleCollider = circles[i];
            SetText();
        }
    }

    /// <summary>Walking speed and bag level from the character level.</summary>
    public void SetValuesCharacter()
    {
        float level = Level(Character);
        var machine = Registry?.PlayerStateMachine;
        if (machine is null) Log.Error("UpgradeManager: no PlayerStateMachine; the character upgrade has nothing to speed up");
        else
        {
            float b = machine.BaseCaracterSpeed;
            float s = _ratioCharacterSpeed * b * level + b;
            machine.Speed = s;
            machine.NormalSpeeed = s;
        }

        var backPack = Registry?.BackPackController;
        if (backPack is null)
        {
            Log.Error("UpgradeManager: no BackPackController; the character upgrade adds no bags");
            return;
        }
        backPack._bagLvl = backPack.BaseBagLvl + (int)(_ratioBackPack * level);
        if (PlayerService.Exists) PlayerService.Instance!.OnIncreaseNumOFBag?.Invoke(backPack.LastUsedCapacityOfBag, backPack.BagLvl);
    }

    /// <summary>Swing speed and reach from the axe level.</summary>
    public void SetValuesAxe()
    {
        if (!PlayerService.Exists)
        {
            Log.Error("UpgradeManager: no PlayerService; the axe upgrade has nothing to improve");
            return;
        }
        float level = Level(Axe);
        var player = PlayerService.Instance!;
        if (player.PlayerAnimator is { } animator)
        {
            float a = animator.AttackSpeed;
            animator.Animator?.SetFloat("MultiplierAttack", _ratioAxeSpeed * a * level + a);
        }
        if (player.DangerArea is { } area)
        {
            Vector3 c = player.DangerAreaBaseScale;
            area.Transform.LocalScale = new Vector3(
                _rationAxeRadiuus * c.X * level + c.X,
                _rationAxeRadiuus * c.Y * level + c.Y,
                _rationAxeRadiuus * c.Z * level + c.Z);
        }
    }

    /// <summary>Torch light scale from the torch level, handed to every torch.</summary>
    public void SetValuesTorch()
    {
        // Without a torch controller there is no base light to grow yet.
        var light = TorchLight;
        if (light is null) return;
        float level = Level(Torch);
        Vector3 c = light.TorchLightScaleBase;
        light.TorchLightScale = new Vector3(
            _ratioTorchRadius * c.X * level + c.X,
            _ratioTorchRadius * c.Y * level + c.Y,
            _ratioTorchRadius * c.Z * level + c.Z);
        OnUpgradeTorch?.Invoke(light.TorchLightScale);
    }

    /// <summary>Truck driving speed from the truck level.</summary>
    public void SetValuesTruck()
    {
        var truck = Registry?.TruckController;
        if (truck is null)
        {
            Log.Error("UpgradeManager: no TruckController; the truck upgrade has nothing to speed up");
            return;
        }
        float b = truck.AgentBaseSpeed;
        truck.AgentSpeed = _ratioTruckSpeed * b * Level(Truck) + b;
        truck.SetAgentSpeed(truck.AgentSpeed);
    }

    private static GameFlowService? Registry => GameFlowService.Exists ? GameFlowService.Instance : null;

    private Upgrader Levels => Registry?._upgradeController ?? _upgrader;

    private float Level(string name) => _upgrader.LoadUpgradeSpecific(name);

    private static int IndexOf(string name) => UpgradeKinds.IndexOf(name);

    private ShopItems? ItemsOf(string name)
    {
        int index = IndexOf(name);
        return (uint)index < (uint)_shopItems.Length ? _shopItems[index] : null;
    }

    private int CalculateCostCoin(string x)
    {
        if (IndexOf(x) < 0) return 0;
        var items = ItemsOf(x);
        int level = _upgrader.LoadUpgradeSpecific(x);
        if (items is null || (uint)level >= (uint)items.BaseCost.Length)
        {
            // A missing table or a saved level outside it cannot be priced; such a level is never sold.
            return int.MaxValue;
        }
        return items.BaseCost[level];
    }

    private bool CheckMax()
    {
        if (IndexOf(nameOfUpgrade) < 0) return true;
        var items = ItemsOf(nameOfUpgrade);
        return items is not null && _upgrader.LoadUpgradeSpecific(nameOfUpgrade) < items.MaxUpgrade;
    }

    private void Purchase(string name)
    {
        DecreaseCoin(CalculateCostCoin(name));
        var levels = Levels;
        levels.UpgradeSpecific(name);
        UpgradeKinds.All[IndexOf(name)].Apply(this);
        SetText();
        if (name == Character && Registry?.BackPackController is { } backPack) CharacterUpgraded?.Invoke(backPack.BagLvl);
        int level = levels.LoadUpgradeSpecific(name);
        Report(name, level);
        if (Fx.Feedback.Current is { } feedback) feedback.UpgradeBought(PlayerAt());
        OnPurchased?.Invoke(name, level, CollidedCircleCollider);
    }

    private Vector3 PlayerAt() => Registry?.PlayerStateMachine is { } player ? player.Transform.Position : Transform.Position;

    private void Report(string name, int level)
    {
        // A scene without an analytics tracker sends nothing.
        var report = StageReport ?? (GameAnalyticsTracker.Exists ? GameAnalyticsTracker.Instance : null);
        report?.TrackCompleteStage(name, level);
    }

    private static void DecreaseCoin(int cost)
    {
        if (UIService.Exists) UIService.Instance!.AddCurrency(-cost);
    }

    private void SetInArea(bool x) => InArea = x;
}
