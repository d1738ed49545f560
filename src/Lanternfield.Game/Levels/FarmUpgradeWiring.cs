using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Content;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Player;
using Lanternfield.Game.Upgrades;

namespace Lanternfield.Game.Levels;

/// <summary>The farm's upgrade objects, for the level and tests to wire further.</summary>
public sealed class FarmUpgrades
{
    public required UpgradeManager Manager { get; init; }
    public required TriggerController Trigger { get; init; }
    public required Upgrader Upgrader { get; init; }
    public required HammerScaler HammerScaler { get; init; }
    public required SceneObject Sensor { get; init; }
    public required TriggerCrasher SensorRelay { get; init; }

    /// <summary>The stations in the order character, axe, torch, truck.</summary>
    public required CircleDatas[] Stations { get; init; }
}

/// <summary>
/// Puts the upgrade stations' logic on the farm's station circles: a price label and a green ring bar on
/// each, a station sensor on the player, the manager, trigger controller and upgrader on the managers.
/// </summary>
public static class FarmUpgradeWiring
{
    public const float BarHeight = 2f;
    public const float BarDiameter = 1.2f;
    public static readonly Vector3 SignOffset = new(0f, 0.1f, -1.7f);
    /// <summary>Pixels per canvas unit a sign never goes under: its 60-unit text stays over 14 px.</summary>
    public const float SignMinScale = 0.25f;
    /// <summary>World units per canvas unit: small on a big window, held readable on a small one.</summary>
    public const float SignWorldScale = 0.006f;
    public static readonly Color SignPlate = new(0.07f, 0.08f, 0.11f, 0.88f);
    public static readonly Color SignLevel = new(0.75f, 0.85f, 1f);
    public static readonly Color SignPrice = new(1f, 0.86f, 0.3f);
    public const float SensorRadius = 0.3f;
    /// <summary>Sign rims in the colours of the station circles: character, axe, torch, truck.</summary>
    public static readonly Color[] SignEdges = UpgradeKinds.All.Select(k => k.StationColor).ToArray();
    public static readonly Color StationBarColor = new(0.30f, 0.85f, 0.40f);

    public const string TagCharacter = UpgradeKinds.CharacterTag;
    public const string TagAxe = UpgradeKinds.AxeTag;
    public const string TagTorch = UpgradeKinds.TorchTag;
    public const string TagTruck = UpgradeKinds.TruckTag;

    public const float RatioCharacterSpeed = 0.1f;
    public const float RatioBackPack = 1f;
    public const float RatioAxeSpeed = 0.25f;
    public const float RatioAxeRadius = 0.15f;
    public const float RatioTorchRadius = 0.25f;
    public const float RatioTruckSpeed = 0.25f;
    public const int AxeDamage = 1;

    /// <summary>The default price tables in station order.</summary>
    public static ShopItems[] PriceTables() => UpgradeKinds.ShopTables();

    /// <summary>Wires the upgrades into the farm's <paramref name="stations"/> (station order), priced by <paramref name="prices"/>.</summary>
    public static FarmUpgrades Build(FarmCore core, SceneObject[] stations, ShopItems[]? prices = null) =>
        Attach(core.Managers, core.Player, stations, core.Starter, core.Flow, prices);

    /// <summary>
    /// Adds the upgrade components to <paramref name="managers"/>, the station sensor to the player of
    /// <paramref name="rig"/> and a label and bar to each of <paramref name="stations"/> (trigger objects
    /// tagged for character, axe, torch and truck, in that order); fills <paramref name="registry"/> and
    /// registers the round start in <paramref name="starter"/>.
    /// </summary>
    public static FarmUpgrades Attach(SceneObject managers, PlayerRig rig, SceneObject[] stations, RoundStarter starter, GameFlowService registry,
        ShopItems[]? prices = null)
    {
        ArgumentNullException.ThrowIfNull(stations);
        int count = UpgradeKinds.Count;
        if (stations.Length != count) throw new ArgumentException($"One station per upgrade, {count} in all", nameof(stations));
        var circles = new CircleDatas[count];
        for (int i = 0; i < count; i++) circles[i] = Station(stations[i], UpgradeKinds.All[i].Key, SignEdges[i]);
        var signs = new StationSign[count];
        for (int i = 0; i < count; i++) signs[i] = circles[i].StationSign!;
        for (int i = 0; i < count; i++) signs[i]._group = signs;

        // Low on the body, inside the straight band of the stations' upright capsules.
        var sensor = new SceneObject("Sensor_Upgrade", rig.Root.Transform);
        sensor.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        sensor.AddComponent(new SphereCollider { Radius = SensorRadius, IsTrigger = true });
        var relay = sensor.AddComponent<TriggerCrasher>();

        var upgrader = managers.AddComponent(new Upgrader
        {
            _pivotPoint = rig.ReachArea.Transform,
            ConKillArea = rig.KillArea.Transform,
            Character = rig.Model,
            CrrentPivotScale = rig.ReachArea.Transform.LocalScale,
            _damage = AxeDamage,
        });
        var hammer = rig.Root.AddComponent(new HammerScaler { _hammer = upgrader });
        rig.Machine._biggerScaleOfCone = hammer;

        var trigger = managers.AddComponent(new TriggerController { _triggerCrasherUpgrade = relay });
        for (int i = 0; i < count; i++) trigger.SetTag(i, UpgradeKinds.All[i].StationTag);
        var manager = managers.AddComponent(new UpgradeManager
        {
            _triggerController = trigger,
            _shopItems = prices ?? PriceTables(),
            _upgrader = upgrader,
            _ratioCharacterSpeed = RatioCharacterSpeed,
            _ratioBackPack = RatioBackPack,
            _ratioTorchRadius = RatioTorchRadius,
            _ratioTruckSpeed = RatioTruckSpeed,
            _ratioAxeSpeed = RatioAxeSpeed,
            _rationAxeRadiuus = RatioAxeRadius,
            _circleData = circles,
        });

        registry.UpgradeManager = manager;
        registry.TriggerController = trigger;
        registry._upgradeController = upgrader;
        starter.Register(RoundStartSlot.Controllers, trigger.StartGame);
        starter.Register(RoundStartSlot.Upgrades, manager.StartGame);

        return new FarmUpgrades
        {
            Manager = manager, Trigger = trigger, Upgrader = upgrader, HammerScaler = hammer,
            Sensor = sensor, SensorRelay = relay, Stations = circles,
        };
    }

    private static CircleDatas Station(SceneObject station, string upgradeName, Color edge)
    {
        // The sign stands just in front of the circle, so it reads below the character standing on it.
        var labelObject = new SceneObject("PriceLabel", station.Transform);
        labelObject.Transform.LocalPosition = SignOffset;
        var labelCanvas = labelObject.AddComponent(new Canvas { RenderMode = RenderMode.World, WorldScale = SignWorldScale, YieldToOverlay = true, MinScaleFactor = SignMinScale, KeepInsideScreen = true });
        RectTransform.Of(labelObject).SizeDelta = new Vector2(300f, 200f);
        var edgeImage = labelObject.AddComponent(new UIImage { Color = edge, CornerRadius = 26f, RaycastTarget = false });
        var plate = new SceneObject("Plate", labelObject.Transform);
        var plateRect = RectTransform.Of(plate);
        plateRect.Stretch();
        plateRect.SizeDelta = new Vector2(-10f, -10f);
        var plateImage = plate.AddComponent(new UIImage { Color = SignPlate, CornerRadius = 22f, RaycastTarget = false });

        var icon = Child(labelObject, "Icon", out var iconRect).AddComponent(new UIImage { RaycastTarget = false });
        var title = Child(labelObject, "Title", out var titleRect).AddComponent(new UIText { FontSize = StationSign.Font, Color = Color.White, Align = TextAlign.Left });
        var level = Child(labelObject, "Level", out var levelRect).AddComponent(new UIText { FontSize = StationSign.Font, Color = SignLevel, Align = TextAlign.Left });
        var label = Child(labelObject, "Text", out var priceRect).AddComponent(new UIText { FontSize = StationSign.Font, Color = SignPrice, Align = TextAlign.Right });
        var sign = labelObject.AddComponent(new StationSign
        {
            _canvas = labelCanvas,
            _icon = icon, _title = title, _level = level, _price = label,
            _iconRect = iconRect, _titleRect = titleRect, _levelRect = levelRect, _priceRect = priceRect,
            _parts = [edgeImage, plateImage, icon, title, level, label],
            _standRadius = (station.GetComponent<CapsuleCollider>()?.Radius ?? 0f) + SensorRadius,
        });

        // Hidden until the character first stands still on the station.
        var bar = WorldRingBar.Build(station.Transform, "StationBar", BarHeight, BarDiameter, StationBarColor);
        var activation = station.AddComponent(new BarActivationController { _barController = bar });

        return station.AddComponent(new CircleDatas
        {
            _upgradeName = upgradeName,
            _textMeshPro = label,
            barActivationController = activation,
            Sign = labelObject.Transform,
            StationSign = sign,
        });
    }

    private static SceneObject Child(SceneObject parent, string name, out RectTransform rect)
    {
        var o = new SceneObject(name, parent.Transform);
        rect = RectTransform.Of(o);
        return o;
    }
}
