/*
 * Builds a small world holding the farm's UI and the services it talks to, so HUD tests can run
 * without the whole farm. The constructor hands a build callback to the frame test world and then
 * steps one frame, so tests begin after the first update. The callback also fills the properties,
 * and disposing the scene disposes that world.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Frame;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Player;
using Lanternfield.Game.Tests.Frame;

namespace Lanternfield.Game.Tests.Interface;

/// <summary>
/// The farm's UI over a registry, save data, a round starter that loads saved values, a player hub and
/// a free-floating joystick; scene 2 is empty.
/// </summary>
internal sealed class HudTestScene : IDisposable
{
    public static readonly Vector2 ScreenCentre = new(640f, 360f);

    private FarmInterfaceWiring.FarmInterface? _ui;

    /// <summary>
    /// Without the registry, Events and LoadManager stay null although their types say otherwise,
    /// so such a test must not touch them. Without the player, Player is null and says so in its
    /// type.
    /// </summary>
    public HudTestScene(bool withRegistry = true, InMemoryPreferenceStore? prefs = null, bool withPlayer = true)
    {
        Test = new FrameTestWorld(w =>
        {
            if (withRegistry)
            {
                var flow = new SceneObject("Game Flow");
                var registry = flow.AddComponent<GameFlowService>();
                Events = flow.AddComponent<GameEvents>();
                registry.gameEvents = Events;
                registry.LoadManager = flow.AddComponent<LoadManager>();
                LoadManager = registry.LoadManager;
                var starter = flow.AddComponent<RoundStarter>();
                starter.Register(RoundStartSlot.LoadValues, registry.LoadManager.LoadValues);
            }
            new SceneObject("Save").AddComponent<SaveData>();
            if (withPlayer) Player = new SceneObject("Player").AddComponent<PlayerService>();
            Joystick = new SceneObject("Joystick").AddComponent<OnScreenJoystick>();
            // The UI is built last, when the registry, save data, player and joystick already
            // exist.
            _ui = FarmInterfaceWiring.Build(w);
        }, sceneCount: 3, prefs: prefs);
        Test.Step();
    }

    public FrameTestWorld Test { get; }

    public World World => Test.World;

    public FarmInterfaceWiring.FarmInterface Ui => _ui!;

    public GameEvents Events { get; private set; } = null!;

    public LoadManager LoadManager { get; private set; } = null!;

    public PlayerService? Player { get; private set; }

    /// <summary>Free-floating, outside any canvas, as in the farm.</summary>
    public OnScreenJoystick Joystick { get; private set; } = null!;

    /// <summary>
    /// Steps a frame after the tap, so its effect can be checked on return.
    /// </summary>
    public void Tap(Vector2 at)
    {
        World.Input.TapScreen(at);
        Test.Step();
    }

    public void Dispose() => Test.Dispose();
}
