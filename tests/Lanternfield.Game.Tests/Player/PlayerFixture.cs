/*
 * Builds the small world that the player, joystick and camera tests share, and passes stepping,
 * input and the round start through to it. Objects are created inside the callback given to
 * FrameTestWorld, services first and the player last, since the flow service and the round starter
 * are then linked to the finished rig. A test normally constructs it, sets the stick, steps some
 * frames and disposes it. The round doesn't start by itself: until StartRound is called, the
 * character turns but doesn't walk.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Player;
using Lanternfield.Game.Tests.Frame;

namespace Lanternfield.Game.Tests.Player;

/// <summary>A flat ground, the services, a main camera with the given Euler angles, a joystick and the player.</summary>
internal sealed class PlayerFixture : IDisposable
{
    private readonly FrameTestWorld _frame;

    /// <summary>
    /// This and the properties below are filled by the set-up callback, so they are ready once the
    /// constructor returns.
    /// </summary>
    public PlayerRig Rig { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public GameEvents Events { get; private set; } = null!;
    public OnScreenJoystick Joystick { get; private set; } = null!;

    public PlayerFixture(Vector3? cameraEuler = null, Vector3? playerAt = null)
    {
        // Code in this callback should use its own locals and not World, because _frame is
        // assigned only after FrameTestWorld has been constructed.
        _frame = new FrameTestWorld(w =>
        {
            var ground = new SceneObject("Ground") { Tag = "Ground" };
            // A box one unit high centred at -0.5 puts the walking surface at exactly y = 0.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent(new BoxCollider { Size = new Vector3(64, 1, 64) });

            var services = new SceneObject("Services");
            Events = services.AddComponent<GameEvents>();
            var load = services.AddComponent<LoadManager>();
            var flow = services.AddComponent(new GameFlowService { gameEvents = Events, LoadManager = load });
            var starter = services.AddComponent(new RoundStarter { gameEvents = Events });

            var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0, 13, -13);
            // The default has no yaw, so stick right is world +X and stick up is world +Z, which
            // the movement tests rely on.
            cam.Transform.EulerAngles = cameraEuler ?? new Vector3(55, 0, 0);
            Camera = cam.AddComponent<Camera>();
            services.AddComponent(new FxService { mainCamera = Camera });

            Joystick = new SceneObject("Joystick").AddComponent<OnScreenJoystick>();

            Rig = PlayerPrefab.Build(playerAt ?? new Vector3(0, 0, -4));
            flow.PlayerStateMachine = Rig.Machine;
            PlayerPrefab.RegisterRoundStart(starter, Rig);
        });
    }

    public World World => _frame.World;

    public void Step(int frames = 1) => _frame.Step(frames);

    /// <summary>
    /// With no subscribers this does nothing.
    /// </summary>
    public void StartRound() => Events.OnGameStarted?.Invoke();

    /// <summary>Holds the stick through the keyboard path, which feeds the same axes.</summary>
    public void Stick(float h, float v) => World.Input.KeyboardAxes = new Vector2(h, v);

    public void Dispose() => _frame.Dispose();
}
