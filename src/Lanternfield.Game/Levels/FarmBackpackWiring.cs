using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Harvest;
using Lanternfield.Game.Models;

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

/// <summary>
/// Puts the backpack on the managers, a garbage sensor on the player and a red ring bar over the level's
/// discard area, and registers the backpack and its round start.
/// </summary>
public static class FarmBackpackWiring
{
    public const float BarHeight = 2f;
    public const float BarDiameter = 1.2f;
    public const float SensorRadius = 0.3f;
    public static readonly Color DiscardBarColor = Palette.DiscardRed;

    /// <summary>Wires the backpack into the farm built by <see cref="FarmLevel"/> and <see cref="FarmPlayerWiring"/>.</summary>
    public static FarmBackpack Build(World world, FarmCore core)
    {
        var discard = world.Objects.FindByName(FarmNames.DiscardArea)
            ?? throw new InvalidOperationException($"The farm has no {FarmNames.DiscardArea} object");
        return Attach(core.Managers, core.Player.Root, discard, core.Starter, core.Flow);
    }

    /// <summary>
    /// Adds the backpack to <paramref name="managers"/>, the sensor to <paramref name="player"/> and the bar
    /// to <paramref name="discardArea"/> (a trigger tagged "Garbage"); registers the backpack in
    /// <paramref name="registry"/> and its round start in <paramref name="starter"/>.
    /// </summary>
    public static FarmBackpack Attach(SceneObject managers, SceneObject player, SceneObject discardArea, RoundStarter starter, GameFlowService? registry)
    {
        // Hidden until the character first stands still in the area.
        var bar = WorldRingBar.Build(discardArea.Transform, "DiscardBar", BarHeight, BarDiameter, DiscardBarColor);
        var activation = discardArea.AddComponent(new BarActivationController { _barController = bar });

        // Low on the body, inside the straight band of the area's upright capsule.
        var sensor = new SceneObject("Sensor_Garbage", player.Transform);
        sensor.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        sensor.AddComponent(new SphereCollider { Radius = SensorRadius, IsTrigger = true });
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
            DiscardArea = discardArea,
            DiscardBar = bar,
            DiscardActivation = activation,
            GarbageSensor = sensor,
            GarbageRelay = relay,
        };
    }
}
