/*
 * Holds the references through which code such as LoadManager and RoundStarter reaches the scene's
 * controllers, with no logic of its own. Callers test Exists before reading Instance. Its creation
 * order, -300, puts it ahead of RoundStarter at -250, whose Awake reads gameEvents from here.
 */
using Lanternfield.Engine;
using Lanternfield.Game.Selling;

namespace Lanternfield.Game.Frame;

/// <summary>Scene-wide registry of the gameplay controllers; every reference is set by the scene.</summary>
[CreationOrder(ServiceOrder.Registry)]
public sealed class GameFlowService : SingleInstanceService<GameFlowService>
{
    public Tutorial.IndicatorController IndicatorController = null!;
    public Harvest.TreeController treeController = null!;
    public Night.DayNightController DayNightController = null!;
    public Tutorial.TutorialStateMachine TutorialStateMachine = null!;
    public TruckController TruckController = null!;
    public StackPlaceController StackPlaceController = null!;
    public LoadManager LoadManager = null!;
    public Night.Torches.TorchController TorchController = null!;
    /// <summary>
    /// LoadManager checks this for null and then leaves the saved upgrade levels unapplied.
    /// </summary>
    public Upgrades.UpgradeManager UpgradeManager = null!;
    public Upgrades.TriggerController TriggerController = null!;
    public Upgrades.Upgrader _upgradeController = null!;
    public Harvest.AreaGrassManager[] AreaGrassManager = [];
    public Harvest.BackPackController BackPackController = null!;
    /// <summary>
    /// Must be set before RoundStarter's Awake, which falls back to it when its own gameEvents is
    /// unset.
    /// </summary>
    public GameEvents gameEvents = null!;
    public Player.PlayerStateMachine PlayerStateMachine = null!;
    public Player.CameraController CameraController = null!;
}
