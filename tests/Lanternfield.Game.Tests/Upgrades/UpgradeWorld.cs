/*
 * Builds a small scene for the upgrade tests and gives them short helpers to act in it. The
 * constructor has FrameTestWorld run Build, then lets the test adjust the scene, starts the round
 * and runs two frames, so saved levels are already applied when a test gets the world. The helpers
 * then move the character, add coins, let time pass and read labels, bars, levels and recorded
 * analytics. Nothing happens between these calls, since time moves only when the world is stepped.
 * Disposing it disposes the underlying test world.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.Sdk;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Harvest;
using Lanternfield.Game.Interface;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Player;
using Lanternfield.Game.Selling;
using Lanternfield.Game.Tests.Analytics;
using Lanternfield.Game.Tests.Frame;
using Lanternfield.Game.Upgrades;

namespace Lanternfield.Game.Tests.Upgrades;

/// <summary>
/// The player, HUD, backpack, truck and the four upgrade circles laid out as on the farm, with the round
/// started by the game-started event. The character stands well away from the stations until moved.
/// </summary>
internal sealed class UpgradeWorld : IDisposable
{
    /// <summary>
    /// The index is the station number used by all the helpers. The centres are 4 apart and each
    /// circle has a radius of 1.2, which leaves a gap of 1.6, so the character's position is never
    /// within two circles at once.
    /// </summary>
    public static readonly Vector3[] StationAt = [new(-6, 0, -12), new(-2, 0, -12), new(2, 0, -12), new(6, 0, -12)];
    /// <summary>
    /// Eight units from the row of stations, well outside each circle. The character also starts
    /// here.
    /// </summary>
    public static readonly Vector3 Away = new(0, 0, -4);

    public FrameTestWorld T { get; }
    /// <summary>
    /// This and the following properties are filled by Build while the constructor runs, so they
    /// are set before a test can read them.
    /// </summary>
    public PlayerRig Rig { get; private set; } = null!;
    public FarmUpgrades Up { get; private set; } = null!;
    public BackPackController BackPack { get; private set; } = null!;
    public TruckController Truck { get; private set; } = null!;
    public UiPanel_Hud Hud { get; private set; } = null!;
    public GameEvents Events { get; private set; } = null!;

    /// <param name="prefs">The preference store, shared to carry saves from one world to the next.</param>
    /// <param name="beforeStart">Runs after the scene is built and before the round starts.</param>
    /// <param name="tracker">Whether the scene has an analytics tracker (and the save data it reads).</param>
    public UpgradeWorld(InMemoryPreferenceStore? prefs = null, Action<UpgradeWorld>? beforeStart = null, bool tracker = true)
    {
        // T is assigned only after this constructor call returns. Build therefore works with the
        // world it is handed and must not use World or the helpers that go through T.
        T = new FrameTestWorld(world =>
        {
            if (tracker) AnalyticsScene.Add();
            Build(world);
        }, prefs: prefs);
        // The last chance to change settings such as the bag ratio or the damage before the saved
        // levels are applied.
        beforeStart?.Invoke(this);
        // Runs the handlers registered with the round starter, among them the loading of saved
        // values, so all wiring has to be finished by now.
        Events.StartRound();
        T.Step(2);
    }

    private void Build(World world)
    {
        var ground = new SceneObject("Ground") { Tag = "Ground" };
        // The box is 1 high and its centre lies at -0.5, which puts its top at height 0, where the
        // stations and the character are placed.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(64, 1, 64) });

        var managers = new SceneObject("Managers");
        Events = managers.AddComponent<GameEvents>();
        var load = managers.AddComponent<LoadManager>();
        // The later wiring receives this service, so it is created before the player, backpack,
        // truck and stations.
        var flow = managers.AddComponent(new GameFlowService { gameEvents = Events, LoadManager = load });
        managers.AddComponent<Updater>();
        var starter = managers.AddComponent(new RoundStarter { gameEvents = Events });
        // Saved values are loaded in a slot of their own in the round start, and not while the
        // scene is being built.
        starter.Register(RoundStartSlot.LoadValues, load.LoadValues);

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 13, -13);
        cam.Transform.EulerAngles = new Vector3(55, 0, 0);
        managers.AddComponent(new FxService { mainCamera = cam.AddComponent<Camera>() });
        new SceneObject("Joystick").AddComponent<OnScreenJoystick>();

        // Created before the backpack and the upgrades, since both are attached to this player.
        Rig = PlayerPrefab.Build(Away);
        flow.PlayerStateMachine = Rig.Machine;
        PlayerPrefab.RegisterRoundStart(starter, Rig);
        Hud = FarmInterfaceWiring.Build(world).Hud;

        var discard = new SceneObject("DiscardArea") { Tag = "Garbage" };
        // Far to the side of the stations, so that standing on a circle never touches the discard
        // area.
        discard.Transform.Position = new Vector3(20.5f, 0, -5);
        discard.AddComponent(new CapsuleCollider { IsTrigger = true, Radius = 1.2f, Height = 4f });
        BackPack = FarmBackpackWiring.Attach(managers, Rig.Root, discard, starter, flow).BackPack;
        Truck = FarmSellingWiring.Build(flow, starter).Truck;

        // The order must match StationAt: tag and position are paired by index, and a swap would
        // make a station sell the wrong upgrade.
        string[] tags = [FarmUpgradeWiring.TagCharacter, FarmUpgradeWiring.TagAxe, FarmUpgradeWiring.TagTorch, FarmUpgradeWiring.TagTruck];
        var stations = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            stations[i] = new SceneObject("Station" + i) { Tag = tags[i] };
            stations[i].Transform.Position = StationAt[i];
            stations[i].AddComponent(new CapsuleCollider { IsTrigger = true, Radius = 1.2f, Height = 4f });
        }
        // Comes last because it connects the finished player and stations with the round starter
        // and the game flow.
        Up = FarmUpgradeWiring.Attach(managers, Rig, stations, starter, flow);
    }

    public World World => T.World;

    public UpgradeManager Manager => Up.Manager;

    /// <summary>
    /// The balance held by the HUD; tests that care about the saved one read the preferences.
    /// </summary>
    public float Coin => Hud.Coin;

    /// <summary>
    /// Goes through the UI service as the game's own currency does, and does not write to the HUD
    /// directly.
    /// </summary>
    public void AddCoins(float coins) => UIService.Instance!.AddCurrency(coins);

    /// <summary>
    /// Reads the saved level, which is 0 for an upgrade that was never bought.
    /// </summary>
    public int Level(string name) => World.Prefs.GetInt(name);

    public string Label(int station) => Up.Stations[station]._textMeshPro!.Text;

    public BarActivationController Bar(int station) => Up.Stations[station].BarACtivationController!;

    /// <summary>
    /// 0 is an empty bar, both before a fill and after a completed or refused one.
    /// </summary>
    public float Fill(int station) => Bar(station).BarController!.Bar!.FillAmount;

    /// <summary>Puts the character down at <paramref name="at"/> and lets the physics notice.</summary>
    public void Teleport(Vector3 at)
    {
        Rig.Root.Transform.Position = at;
        // Setting the position alone triggers nothing; entering or leaving a circle is noticed
        // during these two frames. They count towards a fill that begins here.
        T.Step(2);
    }

    public void StandOn(int station) => Teleport(StationAt[station]);

    /// <summary>
    /// Advances in fixed frames, so waiting times are repeatable and do not depend on the machine.
    /// </summary>
    public void Seconds(float s) => World.StepSeconds(s, FrameTestWorld.Dt);

    /// <summary>
    /// Texts of the completed progression events in the order they were recorded, such as "axe1"
    /// and then "axe2". The calls are read when the result is enumerated, so a result kept for
    /// later also sees events recorded in the meantime.
    /// </summary>
    public IEnumerable<string> ProgressionTexts()
    {
        var calls = ((RecordingAnalytics)World.Sdk.Analytics).Calls;
        foreach (var call in calls)
            if (call.Method == "Progression" && call.Status == ProgressionStatus.Complete) yield return call.Text!;
    }

    public void Dispose() => T.Dispose();
}
