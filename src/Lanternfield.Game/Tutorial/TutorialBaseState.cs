using Lanternfield.Engine;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Harvest;
using Lanternfield.Game.Player;
using Lanternfield.Game.Utilities;

namespace Lanternfield.Game.Tutorial;

/// <summary>
/// One step of the tutorial: a hierarchical state driven by <see cref="TutorialStateMachine"/>. A step
/// calls its own <see cref="ExitState"/>; switching never does it for it.
/// </summary>
public abstract class TutorialBaseState(TutorialStateMachine ctx, TutorialStateFactory factory)
    : HierarchicalState<TutorialBaseState, TutorialStateMachine, TutorialStateFactory>(ctx, factory)
{
    protected override void SetMachineState(TutorialBaseState newState) => _ctx.TutorialCurrentState = newState;

    // The shared vocabulary of the steps.

    /// <summary>Hides every banner, shows banner <paramref name="n"/> and puts text <paramref name="n"/> on the label.</summary>
    protected void ShowText(int n) => _ctx.ShowText(n);

    protected void ApplyList(int n) => _ctx.ControlObjectsActivation(n);

    /// <summary>The arrow above <paramref name="target"/> and the off-screen pointer at it.</summary>
    protected void PointAt(SceneObject? target)
    {
        if (target is null) return;
        _ctx.PlaceArrow(target.Transform.Position + _ctx.Offset);
        _ctx.SetIndicatorTarget(target);
    }

    protected bool StageDone(int stage) => _ctx.IsStageDone(stage);

    protected void SaveStage(int stage) => _ctx.Exit(stage);

    protected static PlayerService? Hub => PlayerService.Exists ? PlayerService.Instance : null;

    protected static GameFlowService? Registry => GameFlowService.Exists ? GameFlowService.Instance : null;

    /// <summary>The last bag of the backpack holds no more crops.</summary>
    protected static bool BackpackIsFull
    {
        get
        {
            BackPackController? backpack = Hub?.BackPackController ?? Registry?.BackPackController;
            return backpack is not null && !backpack.IsThereCapacityInBag();
        }
    }

    protected static bool TruckIsMoving => Registry?.TruckController is { IsMoving: true };

    protected static bool WoodInHand => Hub?.Wood is { ActiveInHierarchy: true };

    protected static bool TorchInHand => Hub?.Torch is { ActiveInHierarchy: true };

    protected static TriggerCrasher? SellAreaTrigger
    {
        get
        {
            var relay = Hub?.SellAreaTrigger;
            if (relay is null) Log.Error("Tutorial: no sell-area relay on the player; the truck step cannot see the player arrive");
            return relay;
        }
    }
}
