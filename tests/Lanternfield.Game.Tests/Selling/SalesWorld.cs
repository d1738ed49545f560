/*
 * Builds a complete scene for selling tests: HUD, backpack, truck, stacking places and a collect
 * point, all sharing one game flow and one round starter. The constructor wires everything inside
 * the scene setup, steps two frames and starts the round, so a test receives a world that can sell
 * at once. A test then loads crops with Carry, sends them off with Sell and lets simulated time
 * pass with Land before it checks coins, crates or labels.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Harvest;
using Lanternfield.Game.Interface;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Player;
using Lanternfield.Game.Selling;
using Lanternfield.Game.Tests.Frame;

namespace Lanternfield.Game.Tests.Selling;

/// <summary>The farm's sell side with a backpack of five bags, the HUD and a collect point, ready to sell.</summary>
internal sealed class SalesWorld : IDisposable
{
    public static readonly Vector3 CollectAt = new(14, 1.5f, -4);

    private FarmInterfaceWiring.FarmInterface _ui = null!;

    public SalesWorld(InMemoryPreferenceStore? prefs = null, Action<FarmSellingWiring.Parts>? adjust = null)
    {
        T = new FrameTestWorld(w =>
        {
            var o = new SceneObject("flow");
            var flow = o.AddComponent<GameFlowService>();
            Events = o.AddComponent<GameEvents>();
            flow.gameEvents = Events;
            var starter = new SceneObject("round").AddComponent<RoundStarter>();
            new SceneObject("Save").AddComponent<SaveData>();
            new SceneObject("Player").AddComponent<PlayerService>();
            _ui = FarmInterfaceWiring.Build(w);

            // The bag levels are set before the component is attached, so it never runs a frame at
            // another level.
            BackPack = new SceneObject("BackPack").AddComponent(new BackPackController { _bagLvl = 5, _baseBagLvl = 5 });
            flow.BackPackController = BackPack;
            starter.Register(RoundStartSlot.BackPack, BackPack.StartGame);

            Parts = FarmSellingWiring.Build(flow, starter);
            var collect = new SceneObject("CollectPoint");
            collect.Transform.Position = CollectAt;
            Parts.StackSystem.CollectPoint = collect.Transform;
            // Runs after the wiring but before the first frame, so a changed basket capacity is
            // already there when the start hands it to the places.
            adjust?.Invoke(Parts);
        }, prefs: prefs);
        T.Step(2);
        Events.StartRound();
    }

    public FrameTestWorld T { get; }
    public World World => T.World;
    public GameEvents Events { get; private set; } = null!;
    public FarmSellingWiring.Parts Parts { get; private set; } = null!;
    public BackPackController BackPack { get; private set; } = null!;
    public StackSystemController Seller => Parts.StackSystem;
    public StackPlaceController StackPlaces => Parts.StackPlaces;
    public UiPanel_Hud Hud => _ui.Hud;

    /// <summary>Puts <paramref name="count"/> crops of <paramref name="kind"/> into the backpack, as the hub does.</summary>
    public void Carry(int kind, int count)
    {
        // Crops go in one at a time with the bag count checked after each; a count of zero or less
        // adds nothing.
        for (int i = 0; i < count; i++)
        {
            BackPack.AddCollectibleToBag(kind);
            BackPack.CheckNumOfBag();
        }
    }

    /// <summary>One selling pass, then long enough for every pack to land.</summary>
    public void SellAndLand()
    {
        Seller.Sell();
        Land();
    }

    public void Land() => World.StepSeconds(FarmSellingWiring.PackFlightSeconds + 0.1f, FrameTestWorld.Dt);

    /// <summary>
    /// The index is that of Parts.Places, which tests use as fixed names for the places, while the
    /// controller reorders its own list with each search.
    /// </summary>
    public NeededItemsUi Label(int place) => Parts.Places[place].CanvasWorld!.GetComponent<NeededItemsUi>()!;

    public bool LabelShown(int place) => Parts.Places[place].CanvasWorld!.ActiveSelf;

    public void Dispose() => T.Dispose();
}
