using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.Scenes;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Models;
using static Lanternfield.Game.Models.ModelParts;

namespace Lanternfield.Game.Levels;

/// <summary>
/// The farm's static scene: ground, fences, road, fields, dark areas, selling and upgrade spots, the sun
/// and the follow camera. Gameplay components attach to the objects named in <see cref="FarmNames"/>.
/// </summary>
public sealed class FarmLevel : ISceneDefinition
{
    public const float HalfSize = 32f;
    public static readonly Vector3 PlayerStart = new(0, 0, -4);
    public static readonly Vector3 CameraOffset = new(0, 13, -9);
    public const float CameraPitch = 55f;
    public static readonly Vector3 SunEuler = new(50, -30, 0);

    public string Name => "Farm";

    public void Build(World world)
    {
        GameLayers.Define();
        world.Rendering.AmbientLight = Palette.Day;
        world.Rendering.ClearColor = Palette.Sky;

        BuildGround();
        BuildBorder();
        BuildCropArea(FarmNames.AreaGrass, new Vector3(-8, 0, 4), 1.5f, new Vector2(8.4f, 7.8f));
        BuildCropArea(FarmNames.AreaApple, new Vector3(21, 0, 20), 2f, new Vector2(9.4f, 10f));
        BuildDarkArea(FarmNames.DarkForest, FarmNames.GateForest, new Vector3(-21, 1.5f, 21), -18f);
        BuildDarkArea(FarmNames.DarkOrchard, FarmNames.GateOrchard, new Vector3(21, 1.5f, 21), 16f);
        BuildMarkers();
        var workbench = BuildWoodArea();
        BuildSellSide();
        BuildStations();
        FarmScenery.Build();
        BuildSunAndCamera();
        var core = FarmPlayerWiring.Build(world);
        var ui = FarmInterfaceWiring.Build(world);
        var selling = FarmSellingWiring.Build(core.Flow, core.Starter);
        var backpack = FarmBackpackWiring.Build(world, core);
        FarmSellingWiring.ConnectPlayer(selling, core.Player, backpack.BackPack);
        var harvest = FarmHarvestWiring.Build(core.Flow, core.Starter);
        FarmNightWiring.Build(world, core, ui.HudObject);
        FarmUpgradeWiring.Build(world, core);
        FarmTorchWiring.Build(world, core);
        FarmDevWiring.Build(ui.Hud, core.Events);
        core.Player.Service._backPackController = core.Flow.BackPackController;
        core.Player.Service._triggerCrasherSellWoods = workbench;
        core.Flow.BackPackController.CollectController = core.Player.Collector.GetComponent<Harvest.Pickup.CollectController>();
        var trees = FarmTreeWiring.Build(world, core, harvest.Tree, ui.HudObject);
        FarmFxWiring.Build(world, core, ui.Hud, selling.Truck);
        FarmGroundDecor.Build(world);

        FarmTutorialWiring.Build(world, core, trees, ui.HudObject);
    }

    private static void BuildGround()
    {
        var ground = new SceneObject(FarmNames.Ground) { Tag = "Ground", Layer = GameLayers.Ground };
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        ground.Transform.LocalScale = new Vector3(HalfSize * 2, 1, HalfSize * 2);
        var mesh = ground.AddComponent<MeshRenderer>();
        mesh.Primitive = Primitive.Box;
        mesh.Color = Palette.Grass;
        ground.AddComponent<BoxCollider>();

        // The road leaves the farm through the east gap; the truck drives on past the fence.
        var roadGround = new SceneObject(FarmNames.RoadGround) { Tag = "Ground", Layer = GameLayers.Ground };
        roadGround.Transform.LocalPosition = new Vector3(44, -0.5f, -10);
        roadGround.AddComponent<BoxCollider>().Size = new Vector3(24, 1, 6);

        var road = new SceneObject(FarmNames.Road);
        Mesh(road.Transform, "Strip", Primitive.Box, Palette.Road, new(33, -0.045f, -10), new(46, 0.1f, 6));
        for (int i = 0; i < 12; i++)
            Mesh(road.Transform, "Dash", Primitive.Box, Palette.WoodLight, new(11.5f + i * 4f, 0.008f, -10), new(1.6f, 0.02f, 0.25f));
    }

    private static void BuildBorder()
    {
        var fences = new SceneObject(FarmNames.Fences).Transform;
        float h = HalfSize;
        FenceBuilder.Line(fences, "North", new(-h, h), new(h, h));
        FenceBuilder.Line(fences, "South", new(-h, -h), new(h, -h));
        FenceBuilder.Line(fences, "West", new(-h, -h), new(-h, h));
        FenceBuilder.Line(fences, "EastSouth", new(h, -h), new(h, -13));
        FenceBuilder.Line(fences, "EastNorth", new(h, -7), new(h, h));
    }

    private static void BuildCropArea(string name, Vector3 centre, float rowStep, Vector2 soilSize)
    {
        // The soil and furrows only; the crop area with its rows is built by the harvest wiring.
        var area = new SceneObject(name + FarmNames.SoilSuffix);
        area.Transform.LocalPosition = centre;
        Mesh(area.Transform, "Soil", Primitive.Box, Palette.Soil, new(0, -0.03f, 0), new(soilSize.X, 0.1f, soilSize.Y));
        for (int i = 0; i < FarmNames.RowCount; i++)
        {
            float z = (i - (FarmNames.RowCount - 1) * 0.5f) * rowStep;
            var row = Node(area.Transform, FarmNames.RowPrefix + i, new Vector3(0, 0, z));
            Mesh(row.Transform, "Furrow", Primitive.Box, Palette.SoilDark, new(0, 0.03f, 0), new(soilSize.X - 0.8f, 0.04f, 0.6f));
        }
    }

    private static void BuildDarkArea(string name, string gateName, Vector3 centre, float gateX)
    {
        const float size = 18f;
        var dark = new SceneObject(name) { Tag = "Dark", Layer = GameLayers.DarkArea };
        dark.Transform.LocalPosition = centre;
        var box = dark.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(size, 3, size);
        Night.Darkness.DarkAreaMood.Build(dark, FarmNames.Fog, size);

        float half = size * 0.5f;
        FenceBuilder.Pen(new SceneObject(name + "Fence").Transform, name,
            centre.X - half, centre.X + half, centre.Z - half, centre.Z + half, gateX, 4f);

        var gate = new SceneObject(gateName);
        gate.Transform.LocalPosition = new Vector3(gateX, 1, centre.Z - half);
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(4, 2, 0.6f);
    }

    private static void BuildMarkers()
    {
        Marker(FarmNames.ForestCentre, new(-21, 0, 21));
        Marker(FarmNames.OrchardCentre, new(21, 0, 20));
        Marker(FarmNames.WheatTarget, new(-8, 0, 4));
        Marker(FarmNames.TorchPlace, new(-18, 0, 14.5f));
        var places = new SceneObject(FarmNames.TreePlaces).Transform;
        Vector3[] spots = [new(-24, 0, 16), new(-21, 0, 24), new(-27, 0, 27), new(-15, 0, 26)];
        for (int i = 0; i < spots.Length; i++) Node(places, "Place" + i, spots[i]);
        Node(places, FarmNames.TreeTutorial, new(-19, 0, 18));
    }

    private static SceneObject Marker(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = at;
        return o;
    }

    /// <summary>The workbench, where the player's wood becomes a torch on walking in.</summary>
    private static TriggerCrasher BuildWoodArea()
    {
        var area = TriggerBox(FarmNames.WoodArea, new(-10, 1, 9), new(2.5f, 2, 2.5f));
        PropModels.Workbench(area.Transform).Transform.LocalPosition = new(0, -1, 0);
        var relay = area.AddComponent<TriggerCrasher>();
        relay.Tags = ["Player"];
        return relay;
    }

    private static void BuildSellSide()
    {
        var discard = new SceneObject(FarmNames.DiscardArea) { Tag = "Garbage" };
        discard.Transform.LocalPosition = new Vector3(20.5f, 0, -5);
        var zone = discard.AddComponent<CapsuleCollider>();
        zone.IsTrigger = true;
        zone.Radius = 1.2f;
        zone.Height = 4f;   // a 1.6-u flat band around the ground: a cylinder for the sensors that matter
        PropModels.StationCircle(discard.Transform, "Circle", Palette.DiscardRed);
        Mesh(discard.Transform, "Bin", Primitive.Cylinder, Palette.Steel, new(0, 0.45f, 0), new(0.8f, 0.9f, 0.8f), shadow: true);
        Mesh(discard.Transform, "Lid", Primitive.Cylinder, Palette.Tyre, new(0, 0.93f, 0), new(0.9f, 0.08f, 0.9f));
    }

    private static void BuildStations()
    {
        Station(FarmNames.StationCharacter, "UpgradeCharacter", new(-6, 0, -12), Palette.Shirt);
        Station(FarmNames.StationAxe, "UpgradeAxe", new(-2, 0, -12), Palette.Steel);
        Station(FarmNames.StationTorch, "UpgradeTorch", new(2, 0, -12), Palette.Flame);
        Station(FarmNames.StationTruck, "UpgradeTruck", new(6, 0, -12), Palette.TruckBody);
    }

    private static void Station(string name, string tag, Vector3 at, Color color)
    {
        var station = new SceneObject(name) { Tag = tag };
        station.Transform.LocalPosition = at;
        var zone = station.AddComponent<CapsuleCollider>();
        zone.IsTrigger = true;
        zone.Radius = 1.2f;
        zone.Height = 4f;
        PropModels.StationCircle(station.Transform, "Circle", color);
    }

    private static SceneObject TriggerBox(string name, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = at;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return o;
    }

    private static void BuildSunAndCamera()
    {
        var sun = new SceneObject(FarmNames.Sun);
        sun.Transform.LocalEulerAngles = SunEuler;
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = Palette.Day;

        var camera = new SceneObject(FarmNames.MainCamera) { Tag = "MainCamera" };
        camera.Transform.LocalPosition = PlayerStart + CameraOffset;
        camera.Transform.LocalEulerAngles = new Vector3(CameraPitch, 0, 0);
        camera.AddComponent<Camera>();
    }
}
