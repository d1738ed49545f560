using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Sdk;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Tests.Analytics;
using Lanternfield.Game.Tests.Frame;

namespace Lanternfield.Game.Tests.Selling;

/// <summary>A headless farm sell side: registry, round events, round starter and the wired truck and places.</summary>
internal sealed class SellingWorld : IDisposable
{
    public FrameTestWorld T { get; }
    public FarmSellingWiring.Parts Parts { get; private set; } = null!;
    public GameEvents Events { get; private set; } = null!;

    /// <param name="tracker">Whether the scene has an analytics tracker (and the save data it reads).</param>
    public SellingWorld(InMemoryPreferenceStore? prefs = null, Action<FarmSellingWiring.Parts>? adjust = null, bool tracker = true)
    {
        T = new FrameTestWorld(_ =>
        {
            if (tracker) AnalyticsScene.Add();
            var o = new SceneObject("flow");
            var flow = o.AddComponent<GameFlowService>();
            Events = o.AddComponent<GameEvents>();
            flow.gameEvents = Events;
            var starter = new SceneObject("round").AddComponent<RoundStarter>();
            Parts = FarmSellingWiring.Build(flow, starter);
            adjust?.Invoke(Parts);
        }, prefs: prefs);
    }

    public World World => T.World;

    public RecordingAnalytics Analytics => (RecordingAnalytics)World.Sdk.Analytics;

    /// <summary>The start tap's round start, after the first frames.</summary>
    public void StartRound()
    {
        T.Step(2);
        Events.StartRound();
    }

    /// <summary>Steps until <paramref name="done"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> done, int maxFrames, Action? eachFrame = null)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            T.Step();
            eachFrame?.Invoke();
            if (done()) return i;
        }
        Assert.Fail($"not done after {maxFrames} frames; truck at {Parts.Truck.AgentMover.Agent.Transform.Position}");
        return -1;
    }

    /// <summary>Fills the places, which sends the truck, and steps until it is parked again.</summary>
    public void Deliver()
    {
        SellerSteps.FillAll(Parts.StackPlaces);
        Assert.True(Parts.Truck.IsMoving);
        StepUntil(() => !Parts.Truck.IsMoving && Parts.CollectBox.Collider!.Enabled, 60 * 30);
    }

    public void Dispose() => T.Dispose();
}
