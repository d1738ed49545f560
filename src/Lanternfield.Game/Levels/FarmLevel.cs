/*
 * Turns a level's data into a playable scene. The instance Build picks the level from the saved
 * number and hands it to the static Build, which first places the static objects (ground, fences,
 * soil, dark areas, markers, stations, sun and camera) and then runs the gameplay wiring. The
 * wiring steps pass their results along: the player core comes first, and the interface, selling,
 * harvest, night and torch results feed later steps, so their order matters. The private helpers
 * work from the level data in world coordinates, with the ground surface at y = 0.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.Scenes;
using Lanternfield.Game.Content;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Models;
using static Lanternfield.Game.Models.ModelParts;

namespace Lanternfield.Game.Levels;

/// <summary>
/// The level scene: every level is played here, built from its level file (<see cref="LevelCatalog"/>) by
/// one builder: ground, fences, road, fields, dark areas, selling and upgrade spots, the sun and the
/// follow camera, then the gameplay wiring that attaches to those objects.
/// </summary>
public sealed class FarmLevel : ISceneDefinition
{
    /// <summary>The first farm's half size; every level's own is in its file.</summary>
    public const float HalfSize = 32f;
    /// <summary>The first farm's start point.</summary>
    public static readonly Vector3 PlayerStart = new(0, 0, -4);
    /// <summary>
    /// Thirteen up and nine back gives a line of sight of atan(13 / 9), about 55.3 degrees, so the
    /// pitch below keeps the start point near the middle of the view. Change the two together.
    /// </summary>
    public static readonly Vector3 CameraOffset = new(0, 13, -9);
    public const float CameraPitch = 55f;
    public static readonly Vector3 SunEuler = new(50, -30, 0);

    public string Name => "Farm";

    public void Build(World world)
    {
        // The default of 1 covers only a missing key; a stored 0 reaches the catalog as 0, and the
        // catalog settles which level that means.
        var level = LevelCatalog.ForSavedLevel(world.Prefs.GetInt(PrefKeys.LEVEL, 1));
        // The saved level names the level being played. A fresh save (no key) and a wrapped one (0) play
        // level 1; saying so keeps the next win's advance from replaying level 1, since it counts from 0.
        if (!world.Prefs.HasKey(PrefKeys.LEVEL) || world.Prefs.GetInt(PrefKeys.LEVEL) != level.Number)
            world.Prefs.SetInt(PrefKeys.LEVEL, level.Number);
        Build(world, level);
    }

    /// <summary>Builds <paramref name="level"/> into the current scene.</summary>
    public static void Build(World world, LevelData level)
    {
        // Set before anything is built, so code that reads the current level while the scene goes
        // up sees this one.
        LevelCatalog.Current = level;
        // Layers are defined before the first object is put on one; the ground and the dark areas
        // below use them.
        GameLayers.Define();
        world.Rendering.AmbientLight = Palette.Day;
        world.Rendering.ClearColor = Palette.Sky;

        BuildGround(level);
        BuildBorder(level);
        foreach (var field in level.Fields) BuildCropArea(field);
        foreach (var dark in level.DarkAreas) BuildDarkArea(dark);
        BuildMarkers(level);
        // Kept until the player service exists; it is handed over further down.
        var workbench = BuildWoodArea(level.Workbench);
        BuildSellSide(level.Sell);
        var stations = BuildStations(level);
        FarmScenery.Build();
        BuildSunAndCamera(level);
        // The core supplies the flow, the round starter, the player and the events to the steps
        // below. The interface must follow it, because the UI service subscribes to the player
        // service when it is created.
        var core = FarmPlayerWiring.Build(world, level);
        var ui = FarmInterfaceWiring.Build(world);
        var selling = FarmSellingWiring.Build(core.Flow, core.Starter, level.Sell);
        var backpack = FarmBackpackWiring.Build(world, core);
        // Joining the player to the selling side is a step of its own because it needs both the
        // selling objects and the backpack.
        FarmSellingWiring.ConnectPlayer(selling, core.Player, backpack.BackPack);
        // The fields must include one of wheat, since the harvest wiring indexes its areas by the
        // first wheat field; without apples it uses the wheat area instead.
        var harvest = FarmHarvestWiring.Build(core.Flow, core.Starter, level.Fields);
        var night = FarmNightWiring.Build(world, core, ui.HudObject);
        night._dayTime = level.DayTime;
        night._nightTime = level.NightTime;
        FarmUpgradeWiring.Build(core, stations, UpgradeKinds.ShopTables(level.Stations.Select(s => s.Prices).ToArray()));
        var torches = FarmTorchWiring.Build(world, core);
        var dev = FarmDevWiring.Build(ui.Hud, core.Events);
        FarmMenuWiring.Build(world, ui, dev.Overlay, level, core.Flow, core.Player.Service);
        // Late links: the player service was built before the backpack, so its references are
        // filled in here. The flow must hold its backpack controller by now, as the line after
        // next dereferences it.
        core.Player.Service._backPackController = core.Flow.BackPackController;
        core.Player.Service._triggerCrasherSellWoods = workbench;
        core.Flow.BackPackController.CollectController = core.Player.Collector.GetComponent<Harvest.Pickup.CollectController>();
        var trees = FarmTreeWiring.Build(world, core, harvest.Tree, ui.HudObject);
        var fx = FarmFxWiring.Build(world, core, ui.Hud, selling.Truck);
        FarmMenuWiring.BindRumble(core, ui.Hud);
        FarmGroundDecor.Build(world, FarmGroundDecor.SeedOf(level.Name));
        FarmGoalWiring.Build(core, ui.HudObject, level, ui.Win.SceneObject);

        FarmTutorialWiring.Build(world, core, trees, ui.HudObject);
        FarmInterfaceWiring.BuildFeedback(ui, core, torches.Darkness);
        FarmInterfaceWiring.BuildWantedHint(ui, selling.StackPlaces, selling.SellAreaTrigger);
        // Pools are reserved last because they need the templates that the harvest, selling,
        // effects and torch steps returned.
        FarmPoolWiring.Reserve(world, level, harvest, selling);
        FarmPoolWiring.ReserveEffects(world, fx.Vfx, torches.TorchTemplate);
    }

    private static void BuildGround(LevelData level)
    {
        float half = level.HalfSize;
        var ground = new SceneObject(FarmNames.Ground) { Tag = Tags.Ground, Layer = GameLayers.Ground };
        // The box is 1 high and centred at -0.5, which puts its top at y = 0. A half size of 32
        // gives a 64 × 64 field.
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        ground.Transform.LocalScale = new Vector3(half * 2, 1, half * 2);
        var mesh = ground.AddComponent<MeshRenderer>();
        mesh.Primitive = Primitive.Box;
        mesh.Color = Palette.Grass;
        ground.AddComponent<BoxCollider>();

        // The road leaves the farm through the east gap; the truck drives on past the fence.
        var sell = level.Sell;
        float roadZ = (sell.RoadMinZ + sell.RoadMaxZ) * 0.5f, roadWidth = sell.RoadMaxZ - sell.RoadMinZ;
        var roadGround = new SceneObject(FarmNames.RoadGround) { Tag = Tags.Ground, Layer = GameLayers.Ground };
        // Collider for the stretch beyond the fence only, from the field's edge to the road's end:
        // with a half size of 32 and a road end at 50 it is centred at 41 and 18 long. The 0.1
        // minimum keeps the box from having zero or negative length when the road ends at the
        // edge.
        roadGround.Transform.LocalPosition = new Vector3((half + sell.RoadMaxX) * 0.5f, -0.5f, roadZ);
        roadGround.AddComponent<BoxCollider>().Size = new Vector3(MathF.Max(sell.RoadMaxX - half, 0.1f), 1, roadWidth);

        var road = new SceneObject(FarmNames.Road);
        float length = sell.RoadMaxX - sell.RoadMinX;
        // The strip's top lies at -0.045 + 0.05 = 0.005, just above the grass, so the two surfaces
        // don't coincide.
        Mesh(road.Transform, "Strip", Primitive.Box, Palette.Road, new((sell.RoadMinX + sell.RoadMaxX) * 0.5f, -0.045f, roadZ), new(length, 0.1f, roadWidth));
        // Dashes are centred 1.5 from the road's start and then every 4 units, with no centre past
        // its end. A length of 20 gives floor(18.5 / 4) + 1 = 5, the last at 17.5. Floor rather
        // than a bare cast makes a road shorter than 1.5 get none.
        int dashes = (int)MathF.Floor((length - 1.5f) / 4f) + 1;
        for (int i = 0; i < dashes; i++)
            Mesh(road.Transform, "Dash", Primitive.Box, Palette.WoodLight, new(sell.RoadMinX + 1.5f + i * 4f, 0.008f, roadZ), new(1.6f, 0.02f, 0.25f));
    }

    /// <summary>
    /// Fence ends are (x, z) pairs in world units, on the square from -h to h.
    /// </summary>
    private static void BuildBorder(LevelData level)
    {
        var fences = new SceneObject(FarmNames.Fences).Transform;
        float h = level.HalfSize;
        FenceBuilder.Line(fences, "North", new(-h, h), new(h, h));
        FenceBuilder.Line(fences, "South", new(-h, -h), new(h, -h));
        FenceBuilder.Line(fences, "West", new(-h, -h), new(-h, h));
        // The east fence opens where the road leaves.
        FenceBuilder.Line(fences, "EastSouth", new(h, -h), new(h, level.Sell.RoadMinZ));
        // The gap between the two east runs uses the same z limits as the road strip, so it is
        // exactly as wide as the road.
        FenceBuilder.Line(fences, "EastNorth", new(h, level.Sell.RoadMaxZ), new(h, h));
    }

    private static void BuildCropArea(FieldData field)
    {
        // The soil and furrows only; the crop area with its rows is built by the harvest wiring.
        var area = new SceneObject(field.Name + FarmNames.SoilSuffix);
        area.Transform.LocalPosition = field.Centre;
        var soil = field.Soil;
        // Soil tops out at 0.02 and the furrows at 0.05, so the furrows show above it.
        Mesh(area.Transform, "Soil", Primitive.Box, Palette.Soil, new(0, -0.03f, 0), new(soil.X, 0.1f, soil.Y));
        for (int i = 0; i < field.Rows; i++)
        {
            // RowZ is in world units while the row node hangs under the field's centre: a row at
            // 2.5 in a field centred at 4 goes to -1.5. The harvest wiring plants at the same
            // RowZ, which keeps crops on their furrows.
            float z = field.RowZ(i) - field.Centre.Z;
            var row = Node(area.Transform, FarmNames.RowPrefix + i, new Vector3(0, 0, z));
            // Leaves 0.4 of bare soil at each end of the furrow.
            Mesh(row.Transform, "Furrow", Primitive.Box, Palette.SoilDark, new(0, 0.03f, 0), new(soil.X - 0.8f, 0.04f, 0.6f));
        }
    }

    private static void BuildDarkArea(DarkAreaData area)
    {
        var size = area.Size;
        var dark = new SceneObject(area.Name) { Tag = Tags.Dark, Layer = GameLayers.DarkArea };
        dark.Transform.LocalPosition = area.Centre;
        var box = dark.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // The area's size is a plan view: X is the width and Y the depth along z.
        box.Size = new Vector3(size.X, 3, size.Y);
        Night.Darkness.DarkAreaMood.Build(dark, FarmNames.Fog, size);

        // The pen hangs under its own object at the origin, not under the dark area, because its
        // bounds are world coordinates.
        FenceBuilder.Pen(new SceneObject(area.Name + "Fence").Transform, area.Name, area.MinX, area.MaxX, area.MinZ, area.MaxZ, area.GateX, 4f);

        var gate = new SceneObject(area.Gate);
        gate.Transform.LocalPosition = new Vector3(area.GateX, 1, area.MinZ);
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Spans the same 4 units as the pen's last argument, reaches from the ground to y = 2 and
        // extends 0.3 to each side of the fence line at MinZ.
        trigger.Size = new Vector3(4, 2, 0.6f);
    }

    private static void BuildMarkers(LevelData level)
    {
        foreach (var dark in level.DarkAreas) Marker(dark.LookName, dark.LookTarget);
        Marker(FarmNames.WheatTarget, level.TutorialWheat);
        Marker(FarmNames.TorchPlace, level.TutorialTorch);
        var places = new SceneObject(FarmNames.TreePlaces).Transform;
        for (int i = 0; i < level.TreePlaces.Length; i++) Node(places, "Place" + i, level.TreePlaces[i]);
        // Shares its parent with the numbered places, so that parent has one more child than the
        // level has tree places.
        Node(places, FarmNames.TreeTutorial, level.TutorialTree);
    }

    /// <summary>
    /// An empty object that carries only a name and a position.
    /// </summary>
    private static SceneObject Marker(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = at;
        return o;
    }

    /// <summary>The workbench, where the player's wood becomes a torch on walking in.</summary>
    private static TriggerCrasher BuildWoodArea(Vector3 at)
    {
        // Raised by 1 so that the 2-high box stands on the ground; the workbench model is lowered
        // by the same 1 to stay on the floor.
        var area = TriggerBox(FarmNames.WoodArea, at + new Vector3(0, 1, 0), new(2.5f, 2, 2.5f));
        PropModels.Workbench(area.Transform).Transform.LocalPosition = new(0, -1, 0);
        var relay = area.AddComponent<TriggerCrasher>();
        relay.Tags = [Tags.Player];
        return relay;
    }

    /// <summary>
    /// Builds only the discard bin and its zone; the truck and the sell area come from the selling
    /// wiring.
    /// </summary>
    private static void BuildSellSide(SellData sell)
    {
        var discard = new SceneObject(FarmNames.DiscardArea) { Tag = Tags.Garbage };
        discard.Transform.LocalPosition = sell.Discard;
        var zone = discard.AddComponent<CapsuleCollider>();
        zone.IsTrigger = true;
        zone.Radius = 1.2f;
        zone.Height = 4f;   // a 1.6-u flat band around the ground: a cylinder for the sensors that matter
        PropModels.StationCircle(discard.Transform, "Circle", Palette.DiscardRed);
        Mesh(discard.Transform, "Bin", Primitive.Cylinder, Palette.Steel, new(0, 0.45f, 0), new(0.8f, 0.9f, 0.8f), shadow: true);
        Mesh(discard.Transform, "Lid", Primitive.Cylinder, Palette.Tyre, new(0, 0.93f, 0), new(0.9f, 0.08f, 0.9f));
    }

    /// <summary>
    /// Slot i belongs to upgrade kind i, in the order of UpgradeKinds.All, and the level must
    /// supply a station for each kind.
    /// </summary>
    private static SceneObject[] BuildStations(LevelData level)
    {
        var stations = new SceneObject[UpgradeKinds.Count];
        for (int i = 0; i < stations.Length; i++)
        {
            var kind = UpgradeKinds.All[i];
            stations[i] = Station(kind.StationName, kind.StationTag, level.Station(i).Position, kind.StationColor);
        }
        return stations;
    }

    private static SceneObject Station(string name, string tag, Vector3 at, Color color)
    {
        var station = new SceneObject(name) { Tag = tag };
        station.Transform.LocalPosition = at;
        var zone = station.AddComponent<CapsuleCollider>();
        zone.IsTrigger = true;
        zone.Radius = 1.2f;
        // Less the two round ends, 4 - 2 × 1.2 = 1.6 stays straight, so the zone keeps its full
        // radius from 0.8 below to 0.8 above the station's position.
        zone.Height = 4f;
        PropModels.StationCircle(station.Transform, "Circle", color);
        return station;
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

    private static void BuildSunAndCamera(LevelData level)
    {
        var sun = new SceneObject(FarmNames.Sun);
        sun.Transform.LocalEulerAngles = SunEuler;
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = Palette.Day;

        var camera = new SceneObject(FarmNames.MainCamera) { Tag = "MainCamera" };
        // The opening pose only: a start at (0, 0, -4) puts the camera at (0, 13, -13).
        camera.Transform.LocalPosition = level.PlayerStart + CameraOffset;
        camera.Transform.LocalEulerAngles = new Vector3(CameraPitch, 0, 0);
        camera.AddComponent<Camera>();
    }
}
