/*
 * Builds a small farm for the torch tests and gives them short calls to move the character, fill
 * the backpack and hand out a torch. The constructor creates a FrameTestWorld, which runs Build to
 * make the scene and wire its parts; it then subscribes to the darkness events, runs the caller's
 * hook and starts the round. Build's order matters, since later wiring takes earlier parts as
 * arguments. Helpers that move the character or change what it holds also step a few frames, so a
 * test can read settled state straight afterwards; Carry steps none.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.UI;
using Lanternfield.Engine.Pooling;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Fx;
using Lanternfield.Game.Harvest;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Night.Darkness;
using Lanternfield.Game.Night.Torches;
using Lanternfield.Game.Player;
using Lanternfield.Game.Tests.Frame;
using Lanternfield.Game.Upgrades;

namespace Lanternfield.Game.Tests.Torches;

/// <summary>
/// The player, HUD, backpack, upgrades and torches as the farm wires them, with two dark boxes that overlap
/// in a narrow strip, and the round started. The character starts in daylight.
/// </summary>
internal sealed class NightWorld : IDisposable
{
    /// <summary>
    /// Where the character is built: z −4 lies well short of both dark boxes, which begin at z 12
    /// and 16.
    /// </summary>
    public static readonly Vector3 Away = new(0, 0, -4);
    /// <summary>Dark area A spans x −30…−12, B spans x −13…−3, both z 12…30 (B: 16…26).</summary>
    public static readonly Vector3 InA = new(-21, 0, 21);
    /// <summary>
    /// The boxes share only the strip from x −13 to −12, so x −12.5 is its middle.
    /// </summary>
    public static readonly Vector3 InBoth = new(-12.5f, 0, 21);
    public static readonly Vector3 InB = new(-6, 0, 21);

    public FrameTestWorld T { get; }
    /// <summary>
    /// The properties marked null! are filled by Build, which runs inside the FrameTestWorld
    /// constructor, so they are set before the rest of this constructor and the beforeStart hook
    /// use them.
    /// </summary>
    public PlayerRig Rig { get; private set; } = null!;
    public FarmTorches Night { get; private set; } = null!;
    public FarmUpgrades Up { get; private set; } = null!;
    public BackPackController BackPack { get; private set; } = null!;
    public GameEvents Events { get; private set; } = null!;
    /// <summary>
    /// Holds the arguments of OnEnterDarkArea in the order raised. The subscription is made after
    /// Build, so events raised during the building are not here.
    /// </summary>
    public readonly List<bool> DarkEvents = new();
    public int LossEvents;

    /// <summary>Effect 0, the dark aura, is authored turned by this rotation.</summary>
    public static readonly Quaternion AuraRotation = Quaternion.CreateFromYawPitchRoll(0, -MathF.PI / 2, 0);

    private readonly bool _withVfx;

    /// <summary>
    /// Null when the world is made without effects; the FxService then gets no effect manager
    /// either.
    /// </summary>
    public VfxManager? Vfx { get; private set; }

    /// <summary>Every effect copy the pool built, in order.</summary>
    public readonly List<SceneObject> EffectCopies = new();

    /// <summary>
    /// Called by the templates' factories, so a copy is listed when it is built, not each time it
    /// is spawned again.
    /// </summary>
    private SceneObject Made(SceneObject copy)
    {
        EffectCopies.Add(copy);
        return copy;
    }

    /// <summary>
    /// The beforeStart hook runs with the scene built and the events subscribed but the round not
    /// yet started, which is the place to set up what the round's start will read.
    /// </summary>
    public NightWorld(InMemoryPreferenceStore? prefs = null, Action<NightWorld>? beforeStart = null, bool withVfx = true)
    {
        // Must be set before the world is created, because Build reads it.
        _withVfx = withVfx;
        T = new FrameTestWorld(Build, prefs: prefs);
        Darkness.OnEnterDarkArea += DarkEvents.Add;
        Darkness.OnLoseGrass += () => LossEvents++;
        beforeStart?.Invoke(this);
        Events.StartRound();
        T.Step(2);
    }

    private void Build(World world)
    {
        var ground = new SceneObject("Ground") { Tag = "Ground" };
        // The box is 1 high, so a centre at y −0.5 puts its top at y 0, the height at which the
        // characters and torches are placed.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(64, 1, 64) });
        DarkBox("DarkA", new Vector3(-21, 1.5f, 21), new Vector3(18, 3, 18));
        DarkBox("DarkB", new Vector3(-8, 1.5f, 21), new Vector3(10, 3, 10));

        var managers = new SceneObject("Managers");
        Events = managers.AddComponent<GameEvents>();
        var load = managers.AddComponent<LoadManager>();
        var flow = managers.AddComponent(new GameFlowService { gameEvents = Events, LoadManager = load });
        new SceneObject("SaveData").AddComponent<SaveData>();
        managers.AddComponent<Updater>();
        // Made before the player, backpack, selling, upgrades and torches, which are all handed
        // this starter while they are wired, ahead of StartRound.
        var starter = managers.AddComponent(new RoundStarter { gameEvents = Events });
        starter.Register(RoundStartSlot.LoadValues, load.LoadValues);

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 13, -13);
        cam.Transform.EulerAngles = new Vector3(55, 0, 0);
        var fx = managers.AddComponent(new FxService { mainCamera = cam.AddComponent<Camera>() });
        if (_withVfx)
        {
            Vfx = managers.AddComponent(new VfxManager
            {
                _particles =
                [
                    new ParticleTemplate(new Template("Aura", () => Made(new SceneObject("Aura"))), AuraRotation),
                    new ParticleTemplate(new Template("Burst", () => Made(new SceneObject("Burst")))),
                ],
            });
            fx.vfxManager = Vfx;
        }
        new SceneObject("Joystick").AddComponent<OnScreenJoystick>();

        Rig = PlayerPrefab.Build(Away);
        // The flow service exists before the player, so its reference is filled in here, before
        // the wiring below that receives the service.
        flow.PlayerStateMachine = Rig.Machine;
        PlayerPrefab.RegisterRoundStart(starter, Rig);
        FarmInterfaceWiring.Build(world);

        var discard = new SceneObject("DiscardArea") { Tag = "Garbage" };
        discard.Transform.Position = new Vector3(20.5f, 0, -5);
        discard.AddComponent(new CapsuleCollider { IsTrigger = true, Radius = 1.2f, Height = 4f });
        BackPack = FarmBackpackWiring.Attach(managers, Rig.Root, discard, starter, flow).BackPack;
        // The backpack needs the player's root and the player's service needs the backpack, so
        // this link can be made only once both exist.
        Rig.Service._backPackController = BackPack;
        FarmSellingWiring.Build(flow, starter);

        string[] tags = [FarmUpgradeWiring.TagCharacter, FarmUpgradeWiring.TagAxe, FarmUpgradeWiring.TagTorch, FarmUpgradeWiring.TagTruck];
        // Each station's tag tells its kind, in the order of the array. They stand at x −6, −2, 2
        // and 6 on z −12, so their triggers of radius 1.2 do not overlap each other or the dark
        // boxes.
        var stations = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            stations[i] = new SceneObject("Station" + i) { Tag = tags[i] };
            stations[i].Transform.Position = new Vector3(-6 + 4 * i, 0, -12);
            stations[i].AddComponent(new CapsuleCollider { IsTrigger = true, Radius = 1.2f, Height = 4f });
        }
        Up = FarmUpgradeWiring.Attach(managers, Rig, stations, starter, flow);
        Night = FarmTorchWiring.Attach(Rig, starter, flow, Up.Manager);
    }

    /// <summary>
    /// A trigger, so the character can stand inside it. With its centre at y 1.5 and a height of 3,
    /// it reaches from the ground up to y 3.
    /// </summary>
    private static void DarkBox(string name, Vector3 centre, Vector3 size)
    {
        var dark = new SceneObject(name) { Tag = "Dark", Layer = GameLayers.DarkArea };
        dark.Transform.Position = centre;
        dark.AddComponent(new BoxCollider { IsTrigger = true, Size = size });
    }

    public World World => T.World;
    public DarkAreaController Darkness => Night.Darkness;
    public TorchController Torches => Night.Torches;
    public PlayerStateMachine Machine => Rig.Machine;
    public int[] Counts => BackPack.CollectibleCounts;

    /// <summary>Puts the character down at <paramref name="at"/> and lets the physics notice.</summary>
    public void Teleport(Vector3 at)
    {
        Rig.Root.Transform.Position = at;
        T.Step(2);
    }

    public void Seconds(float s) => World.StepSeconds(s, FrameTestWorld.Dt);

    /// <summary>
    /// Adds one piece at a time through the backpack's own method, so whatever rules it has apply;
    /// a count of zero or less adds nothing.
    /// </summary>
    public void Carry(int kind, int count)
    {
        for (int i = 0; i < count; i++) BackPack.AddToPack(kind);
    }

    /// <summary>The hand gets a torch, as the workbench gives one.</summary>
    public void GiveTorch()
    {
        Rig.Service.AddTorchToHand();
        T.Step(2);
    }

    /// <summary>A short push of the stick, then rest: the character has moved.</summary>
    public void Nudge()
    {
        World.Input.KeyboardAxes = new Vector2(1, 0);
        T.Step(3);
        // The stick must be released and some frames run at rest, because the planting and pick-up
        // bars fill only while the character stands still.
        World.Input.KeyboardAxes = Vector2.Zero;
        T.Step(3);
    }

    /// <summary>Live planted torches (active objects with a non-hand <see cref="TorchData"/>).</summary>
    public List<TorchData> PlantedTorches()
    {
        // The search takes active objects only, so a torch that was picked up, and thereby
        // switched off, is not in the result.
        var all = new List<TorchData>();
        World.Objects.FindAll(all);
        all.RemoveAll(static t => t._inHand);
        return all;
    }

    /// <summary>
    /// Also finds torches that are switched off, such as one picked up and waiting for reuse; the
    /// hand's torch is still left out.
    /// </summary>
    public List<TorchData> AllTorches()
    {
        var all = new List<TorchData>();
        World.Objects.FindAll(all, includeInactive: true);
        all.RemoveAll(static t => t._inHand);
        return all;
    }

    public void Dispose() => T.Dispose();
}
