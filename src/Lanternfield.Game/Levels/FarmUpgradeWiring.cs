using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.UI;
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
    public const float LabelHeight = 0.1f;
    public const float LabelFont = 60f;
    public const float SensorRadius = 0.3f;
    public static readonly Color StationBarColor = new(0.30f, 0.85f, 0.40f);

    public const string TagCharacter = "UpgradeCharacter";
    public const string TagAxe = "UpgradeAxe";
    public const string TagTorch = "UpgradeTorch";
    public const string TagTruck = "UpgradeTruck";

    public const float RatioCharacterSpeed = 0.1f;
    public const float RatioBackPack = 1f;
    public const float RatioAxeSpeed = 0.25f;
    public const float RatioAxeRadius = 0.15f;
    public const float RatioTorchRadius = 0.25f;
    public const float RatioTruckSpeed = 0.25f;
    public const int AxeDamage = 1;

    /// <summary>The four price tables in the order character, axe, torch, truck.</summary>
    public static ShopItems[] PriceTables() =>
    [
        new ShopItems { MaxUpgrade = 4, TitleText = "Speed & Bag", BaseCost = [10, 60, 150, 300] },
        new ShopItems { MaxUpgrade = 4, TitleText = "Axe", BaseCost = [30, 80, 180, 320] },
        new ShopItems { MaxUpgrade = 4, TitleText = "Torch", BaseCost = [50, 100, 200, 350] },
        new ShopItems { MaxUpgrade = 4, TitleText = "Truck", BaseCost = [40, 100, 200, 350] },
    ];

    /// <summary>Wires the upgrades into the farm built by <see cref="FarmLevel"/> and <see cref="FarmPlayerWiring"/>.</summary>
    public static FarmUpgrades Build(World world, FarmCore core)
    {
        SceneObject Find(string name) => world.Objects.FindByName(name)
            ?? throw new InvalidOperationException($"The farm has no {name} object");
        return Attach(core.Managers, core.Player,
            [Find(FarmNames.StationCharacter), Find(FarmNames.StationAxe), Find(FarmNames.StationTorch), Find(FarmNames.StationTruck)],
            core.Starter, core.Flow);
    }

    /// <summary>
    /// Adds the upgrade components to <paramref name="managers"/>, the station sensor to the player of
    /// <paramref name="rig"/> and a label and bar to each of <paramref name="stations"/> (trigger objects
    /// tagged for character, axe, torch and truck, in that order); fills <paramref name="registry"/> and
    /// registers the round start in <paramref name="starter"/>.
    /// </summary>
    public static FarmUpgrades Attach(SceneObject managers, PlayerRig rig, SceneObject[] stations, RoundStarter starter, GameFlowService registry)
    {
        ArgumentNullException.ThrowIfNull(stations);
        if (stations.Length != 4) throw new ArgumentException("One station per upgrade: character, axe, torch, truck", nameof(stations));
        string[] names = [UpgradeManager.Character, UpgradeManager.Axe, UpgradeManager.Torch, UpgradeManager.Truck];
        var circles = new CircleDatas[4];
        for (int i = 0; i < 4; i++) circles[i] = Station(stations[i], names[i]);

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

        var trigger = managers.AddComponent(new TriggerController
        {
            _triggerCrasherUpgrade = relay,
            tag_Character = TagCharacter,
            tag_Axe = TagAxe,
            tag_Torch = TagTorch,
            tag_truck = TagTruck,
        });
        var manager = managers.AddComponent(new UpgradeManager
        {
            _triggerController = trigger,
            _shopItems = PriceTables(),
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

    private static CircleDatas Station(SceneObject station, string upgradeName)
    {
        var labelObject = new SceneObject("PriceLabel", station.Transform);
        labelObject.Transform.LocalPosition = new Vector3(0f, LabelHeight, 0f);
        var labelCanvas = labelObject.AddComponent(new Canvas { RenderMode = RenderMode.World, YieldToOverlay = true });
        RectTransform.Of(labelObject).SizeDelta = new Vector2(2f * BarDiameter / labelCanvas.WorldScale, LabelFont * 1.5f);
        var text = new SceneObject("Text", labelObject.Transform);
        var label = text.AddComponent(new UIText { FontSize = LabelFont, Color = Color.White });
        RectTransform.Of(text).Stretch();

        // Hidden until the character first stands still on the station.
        var bar = WorldRingBar.Build(station.Transform, "StationBar", BarHeight, BarDiameter, StationBarColor);
        var activation = station.AddComponent(new BarActivationController { _barController = bar });

        return station.AddComponent(new CircleDatas
        {
            _upgradeName = upgradeName,
            _textMeshPro = label,
            barActivationController = activation,
        });
    }
}
