using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Tests.Frame;

namespace Lanternfield.Game.Tests.Interface;

/// <summary>The farm's UI over a registry, save data and a round starter that loads saved values; scene 2 is empty.</summary>
internal sealed class HudTestScene : IDisposable
{
    public static readonly Vector2 ScreenCentre = new(640f, 360f);

    private FarmInterfaceWiring.FarmInterface? _ui;

    public HudTestScene(bool withRegistry = true, InMemoryPreferenceStore? prefs = null)
    {
        Test = new FrameTestWorld(_ =>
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
            _ui = FarmInterfaceWiring.Build();
        }, sceneCount: 3, prefs: prefs);
        Test.Step();
    }

    public FrameTestWorld Test { get; }

    public World World => Test.World;

    public FarmInterfaceWiring.FarmInterface Ui => _ui!;

    public GameEvents Events { get; private set; } = null!;

    public LoadManager LoadManager { get; private set; } = null!;

    public void Tap(Vector2 at)
    {
        World.Input.TapScreen(at);
        Test.Step();
    }

    public void Dispose() => Test.Dispose();
}
