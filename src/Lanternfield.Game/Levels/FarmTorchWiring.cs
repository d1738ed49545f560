using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.Pooling;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Models;
using Lanternfield.Game.Night.Darkness;
using Lanternfield.Game.Night.Torches;
using Lanternfield.Game.Player;
using Lanternfield.Game.Upgrades;

namespace Lanternfield.Game.Levels;

/// <summary>The farm's darkness and torch objects, for the level and tests to wire further.</summary>
public sealed class FarmTorches
{
    public required DarkAreaController Darkness { get; init; }
    public required TorchController Torches { get; init; }
    public required TorchSaveLoader SaveLoader { get; init; }
    public required Template TorchTemplate { get; init; }
    public required BarActivationController Bar { get; init; }
    public required TorchData HandTorch { get; init; }
    public required SceneObject LightArea { get; init; }
}

/// <summary>
/// Puts the darkness tracker, the torch controller, its fill bar and the torch saver on the player, and
/// registers them with the hub, the registry, the torch upgrade and the round start.
/// </summary>
public static class FarmTorchWiring
{
    public const string TagDark = "Dark";
    public const string TagSafe = "Light";
    public const float RateOfDecreaseSpeed = 0.5f;
    public const float SphereCheckRadius = 1f;
    /// <summary>Local scale of the light sphere at torch level 0; on a 1-u-diameter sphere, radius 2.5.</summary>
    public static readonly Vector3 LightScaleBase = new(5f);
    public const float BarHeight = 2.6f;
    public const float BarDiameter = 1.2f;
    public const float PostRadius = 0.3f;
    public const float PostHeight = 1.3f;

    /// <summary>Wires darkness and torches into the farm built by <see cref="FarmLevel"/>; run after the upgrade wiring.</summary>
    public static FarmTorches Build(World world, FarmCore core) =>
        Attach(core.Player, core.Starter, core.Flow, core.Flow.UpgradeManager);

    /// <summary>
    /// Adds the components to the player of <paramref name="rig"/>, fills <paramref name="registry"/>, plugs the
    /// torch light into <paramref name="upgrades"/> (when there is one) and registers the round start.
    /// </summary>
    public static FarmTorches Attach(PlayerRig rig, RoundStarter starter, GameFlowService registry, UpgradeManager? upgrades)
    {
        GameLayers.Define();
        // A new farm numbers its torches from 1 again, as the saved torches expect.
        TorchController.ID = 0;

        var root = rig.Root;
        var darkness = root.AddComponent(new DarkAreaController
        {
            _tagDark = TagDark,
            _tagSafe = TagSafe,
            _triggerDarkDetector = rig.DarkRelay,
            _rateOfDecreaseSpeed = RateOfDecreaseSpeed,
            _backPackController = registry.BackPackController,
        });

        // A reference for the level-0 light that nothing resizes.
        var lightArea = new SceneObject("TorchLightArea", root.Transform);
        lightArea.Transform.LocalScale = LightScaleBase;

        var bar = BuildBar(root.Transform);
        var activation = root.AddComponent(new BarActivationController { _barController = bar });

        var template = TorchTemplate();
        var loader = rig.TorchPutPoint.SceneObject.AddComponent(new TorchSaveLoader { _torchPF = template, _keyPrefix = LevelCatalog.Current.KeyPrefix });
        var torches = root.AddComponent(new TorchController
        {
            _saveLoader = loader,
            _raidusSphereCheck = SphereCheckRadius,
            _torchLayer = new LayerMask(1 << GameLayers.Torch),
            _darkLayer = new LayerMask(1 << GameLayers.DarkArea),
            _barAtivationController = activation,
            _torchPuttingPos = rig.TorchPutPoint,
            _torchPf = template,
            _darkAreaController = darkness,
            _torchLightScale = LightScaleBase,
            _torchLightScaleBase = LightScaleBase,
            _torchLightArea = lightArea,
        });
        loader._torchController = torches;

        // On the always-active hand, so the carried light follows upgrades made before it first shows.
        var handTorch = rig.Hand.AddComponent(new TorchData { _inHand = true, _sphereSize = rig.HandLight });

        rig.Service._torchController = torches;
        rig.Service._darkAreaController = darkness;
        registry.TorchController = torches;
        if (upgrades is not null) upgrades.TorchLight = torches;
        starter.Register(RoundStartSlot.Controllers, torches.StartGame);
        starter.Register(RoundStartSlot.Level, loader.LoadTorch);

        return new FarmTorches
        {
            Darkness = darkness, Torches = torches, SaveLoader = loader, TorchTemplate = template, Bar = activation,
            HandTorch = handTorch, LightArea = lightArea,
        };
    }

    /// <summary>
    /// A planted torch: the model with its glow, a light sphere (trigger tagged "Light") and a thin post on
    /// the "Torch" layer, both children of the root.
    /// </summary>
    public static Template TorchTemplate() => new("Torch", () =>
    {
        var root = new SceneObject("Torch");
        var model = TorchModel.Build(root.Transform, "Model");

        var sphere = new SceneObject("LightSphere", root.Transform) { Tag = TagSafe };
        sphere.Transform.LocalScale = LightScaleBase;
        sphere.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
        // The safe ground shows by day too: a warm disc as wide as the light sphere, growing with it.
        ModelParts.Mesh(sphere.Transform, "Pool", Primitive.Cylinder, Palette.LightPool, new(0, 0.004f, 0), new(1f, 0.002f, 1f), unlit: true);

        var post = new SceneObject("Post", root.Transform) { Layer = GameLayers.Torch };
        post.AddComponent(new CapsuleCollider
        {
            Radius = PostRadius,
            Height = PostHeight,
            Center = new Vector3(0, PostHeight * 0.5f, 0),
            IsTrigger = true,
        });

        root.AddComponent(new TorchData { _sphereSize = sphere, _glow = model.Light });
        return root;
    });

    // Hidden until the character first stands still with something to plant or pick up.
    private static BarController BuildBar(Transform player) =>
        WorldRingBar.Build(player, "TorchBar", BarHeight, BarDiameter, Palette.Flame);
}
