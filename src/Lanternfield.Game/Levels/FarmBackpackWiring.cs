using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Harvest;

namespace Lanternfield.Game.Levels;

/// <summary>The farm's backpack objects, for the level and tests to wire further.</summary>
public sealed class FarmBackpack
{
    public required BackPackController BackPack { get; init; }
    public required SceneObject DiscardArea { get; init; }
    public required BarController DiscardBar { get; init; }
    public required BarActivationController DiscardActivation { get; init; }
    public required SceneObject GarbageSensor { get; init; }
    public required TriggerCrasher GarbageRelay { get; init; }
}

/// <summary>Builds the backpack, the discard area with its red ring bar, and the player's garbage sensor.</summary>
public static class FarmBackpackWiring
{
    public static readonly Vector3 DiscardAreaPosition = new(20.5f, 0f, -5f);
    public const float DiscardAreaRadius = 1.2f;
    public static readonly Color DiscardBarColor = new(0.90f, 0.30f, 0.25f);

    /// <summary>
    /// Adds the backpack to <paramref name="managers"/>, the sensor to <paramref name="player"/>, the discard
    /// area to the scene root, registers the backpack in <paramref name="registry"/> and its round start in
    /// <paramref name="starter"/>.
    /// </summary>
    public static FarmBackpack Build(SceneObject managers, SceneObject player, RoundStarter starter, GameFlowService? registry)
    {
        var area = new SceneObject("DiscardArea") { Tag = "Garbage" };
        area.Transform.Position = DiscardAreaPosition;
        // An upright capsule tall enough that the sensor's heights lie in its straight part: a cylinder.
        area.AddComponent(new CapsuleCollider
        {
            Radius = DiscardAreaRadius,
            Height = 6f,
            Center = new Vector3(0f, 1f, 0f),
            IsTrigger = true,
        });

        var barObject = new SceneObject("DiscardBar", area.Transform);
        barObject.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        var canvas = barObject.AddComponent(new Canvas { RenderMode = RenderMode.World });
        RectTransform.Of(barObject).SizeDelta = new Vector2(DiscardAreaRadius * 2f / canvas.WorldScale);
        var fill = new SceneObject("Fill", barObject.Transform);
        var image = fill.AddComponent(new UIImage
        {
            Sprite = "ring",
            FillMethod = FillMethod.Radial360,
            FillAmount = 0f,
            Color = DiscardBarColor,
            RaycastTarget = false,
        });
        RectTransform.Of(fill).Stretch();
        var bar = barObject.AddComponent(new BarController { _bar = image, _maxHealth = 1f });
        var activation = area.AddComponent(new BarActivationController { _barController = bar });
        // Hidden until the character first stands still in the area.
        barObject.SetActive(false);

        var sensor = new SceneObject("Sensor_Garbage", player.Transform);
        sensor.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        sensor.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true });
        var relay = sensor.AddComponent(new TriggerCrasher { Tags = ["Garbage"] });

        var backPack = managers.AddComponent(new BackPackController
        {
            _barActivationController = activation,
            _startFromWhatNum = 1,
            _bagLvl = 1,
            _baseBagLvl = 1,
            lastUsedCapacityNum = 0,
            _wieght = [1f, 1f],
            triggerCrasherGarbage = relay,
        });

        if (registry is not null) registry.BackPackController = backPack;
        starter.Register(RoundStartSlot.BackPack, backPack.StartGame);

        return new FarmBackpack
        {
            BackPack = backPack,
            DiscardArea = area,
            DiscardBar = bar,
            DiscardActivation = activation,
            GarbageSensor = sensor,
            GarbageRelay = relay,
        };
    }
}
