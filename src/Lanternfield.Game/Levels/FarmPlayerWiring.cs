using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Player;

namespace Lanternfield.Game.Levels;

/// <summary>What the frame and player wiring built, for the other subsystems' wiring.</summary>
public sealed class FarmCore
{
    public required SceneObject Managers { get; init; }
    public required GameFlowService Flow { get; init; }
    public required FxService Fx { get; init; }
    public required GameEvents Events { get; init; }
    public required RoundStarter Starter { get; init; }
    public required PlayerRig Player { get; init; }
    public required Camera MainCamera { get; init; }
}

/// <summary>The farm's services, round start, player, cameras and joystick.</summary>
public static class FarmPlayerWiring
{
    public static readonly Vector3 AreaCameraOffset = new(0, 20, -13);

    public static FarmCore Build(World world) => Build(world, LevelCatalog.All[0]);

    public static FarmCore Build(World world, LevelData level)
    {
        var managers = new SceneObject("Managers");
        var events = managers.AddComponent<GameEvents>();
        var load = managers.AddComponent<LoadManager>();
        var flow = managers.AddComponent(new GameFlowService { gameEvents = events, LoadManager = load });
        // Single-instance services that a kept start-up object may already hold sit on their own
        // objects: a duplicate removes its whole object, and that must not take the managers with it.
        new SceneObject("SaveData").AddComponent<SaveData>();
        new SceneObject("GameSettings").AddComponent<GameSettings>();
        new SceneObject("NameToNumSwitcher").AddComponent<NameToNumSwitcher>();
        new SceneObject("GameAnalyticsTracker").AddComponent<GameAnalyticsTracker>();
        events.OnGameStarted += TrackLevelStart;
        events.OnPlayerLost += TrackLevelFail;
        managers.AddComponent<Updater>();
        var starter = managers.AddComponent(new RoundStarter { gameEvents = events });
        starter.Register(RoundStartSlot.LoadValues, load.LoadValues);

        var camObject = world.Objects.FindByName(FarmNames.MainCamera)!;
        var mainCamera = camObject.GetComponent<Camera>()!;
        camObject.AddComponent<CameraBrain>();
        var fx = managers.AddComponent(new FxService { mainCamera = mainCamera });

        // Floats wherever the player presses; WASD and the arrows feed the same axes.
        new SceneObject("Joystick").AddComponent<OnScreenJoystick>();

        var rig = PlayerPrefab.Build(level.PlayerStart);
        flow.PlayerStateMachine = rig.Machine;
        PlayerPrefab.RegisterRoundStart(starter, rig);

        BuildCameras(world, flow, rig, level);
        return new FarmCore
        {
            Managers = managers, Flow = flow, Fx = fx, Events = events, Starter = starter, Player = rig, MainCamera = mainCamera,
        };
    }

    // The level's progression events: started at the start tap, failed on a lost round.
    private static void TrackLevelStart()
    {
        if (GameAnalyticsTracker.Exists) GameAnalyticsTracker.Instance!.TrackStartStage(SavedLevel());
    }

    private static void TrackLevelFail()
    {
        if (GameAnalyticsTracker.Exists) GameAnalyticsTracker.Instance!.TrackFailStage(SavedLevel());
    }

    private static int SavedLevel() => SaveData.Exists ? SaveData.Instance!.GetLevel() : 1;

    private static void BuildCameras(World world, GameFlowService flow, PlayerRig rig, LevelData level)
    {
        var follow = new SceneObject("CM Follow");
        follow.Transform.Position = level.PlayerStart + FarmLevel.CameraOffset;
        follow.Transform.EulerAngles = new Vector3(FarmLevel.CameraPitch, 0, 0);
        var cam0 = follow.AddComponent(new VirtualCamera
        {
            Priority = 1, Follow = rig.Root.Transform, Offset = FarmLevel.CameraOffset, Damping = new Vector3(1, 1, 1),
        });

        var area = new SceneObject("CM Area");
        area.Transform.Position = level.PlayerStart + AreaCameraOffset;
        area.Transform.EulerAngles = new Vector3(FarmLevel.CameraPitch, 0, 0);
        var cam1 = area.AddComponent(new VirtualCamera { Priority = 0, Follow = rig.Root.Transform, Offset = AreaCameraOffset, Damping = new Vector3(1, 1, 1) });

        // One look target per dark area; its gate's camera-switch area carries its index.
        var dark = level.DarkAreas;
        var targets = new Transform[dark.Length];
        for (int i = 0; i < dark.Length; i++) targets[i] = world.Objects.FindByName(dark[i].LookName)!.Transform;
        var controller = new SceneObject("CameraController").AddComponent(new CameraController { Cam1 = new[] { cam0, cam1 }, _lookTarget = targets });
        flow.CameraController = controller;

        for (int i = 0; i < dark.Length; i++) world.Objects.FindByName(dark[i].Gate)!.AddComponent(new TriggerArea { _id = i, _areaCentre = dark[i].Centre });
    }
}
