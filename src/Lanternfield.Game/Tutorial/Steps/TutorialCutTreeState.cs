/*
 * Plants the tutorial tree on entry and leaves it and its WoodController in the context, where the
 * wood step finds them. Entry also sets the stage to 2 and, if that is already done, goes straight
 * to the torch upgrade. Otherwise the first update that sees a WoodController moves on, so the
 * felling itself falls in the next step.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Game.Harvest;

namespace Lanternfield.Game.Tutorial;

/// <summary>Plants the tutorial tree and hands on once its wood harvestable is known.</summary>
public sealed class TutorialCutTreeState : TutorialBaseState
{
    /// <summary>
    /// One unit up and half a unit back along z: a tree spot at (4, 0, 2) puts the arrow at (4, 1,
    /// 1.5).
    /// </summary>
    public static readonly Vector3 ArrowOffset = new(0f, 1f, -0.5f);

    public TutorialCutTreeState(TutorialStateMachine ctx, TutorialStateFactory factory) : base(ctx, factory) => IsRootState = true;

    public override void EnterState()
    {
        ShowText(3);
        _ctx.TutState = 2;
        if (StageDone(2))
        {
            ExitState();
            SwitchState(_factory.UpgradeTorch());
            // Without this return a tree would still be planted and the pointers moved to it after
            // the switch.
            return;
        }
        ApplyList(3);
        SpawnTree();
        var spot = _ctx.TreePos;
        // SpawnTree has already logged a missing spot.
        if (spot is null) return;
        _ctx.PlaceArrow(spot.Transform.Position + ArrowOffset);
        _ctx.SetIndicatorTarget(spot);
    }

    public override void UpdateState() => CheckSwitchState();

    public override void ExitState() { }

    public override void CheckSwitchState()
    {
        if (_ctx.WoodController is not null) SwitchToCollectWood();
    }

    public override void initializeSubState() { }

    /// <summary>Lets night come and hides the tutorial's pointers.</summary>
    public void Deactive()
    {
        Registry?.DayNightController?.SceneObject.SetActive(true);
        _ctx.Arrow?.SetActive(false);
        _ctx.IndicatorPointer?.SceneObject.SetActive(false);
    }

    private void SwitchToCollectWood()
    {
        SwitchState(_factory.CollectWood());
        ExitState();
    }

    private void SpawnTree()
    {
        var trees = Registry?.treeController;
        var spot = _ctx.TreePos;
        if (trees is null || spot is null)
        {
            Log.Error("Tutorial: no tree controller or tree spot; the tutorial tree is not planted");
            return;
        }
        var before = trees.Tree;
        trees.AddTree(spot.Transform.Position);
        // A keeper that could not plant leaves its last tree in place; that one is not the tutorial's.
        var tree = trees.Tree;
        if (tree is null || ReferenceEquals(tree, before))
        {
            Log.Error("Tutorial: the tutorial tree was not planted");
            return;
        }
        _ctx.Tree = tree;
        // CheckSwitchState waits for this value; if the tree has no such component it is null and
        // the step does not move on.
        _ctx.WoodController = tree.GetComponentInChildren<WoodController>();
    }
}
