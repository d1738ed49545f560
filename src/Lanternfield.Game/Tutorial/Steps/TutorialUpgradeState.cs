/*
 * Waits for the upgrade manager's CharacterUpgraded event, then saves the stage and moves on to
 * the tree step. If stage 1 is already done, entry moves on at once without subscribing. The
 * update does nothing, so the event is what ends a step that has begun.
 */
using Lanternfield.Engine;

namespace Lanternfield.Game.Tutorial;

/// <summary>Buy the character upgrade; the purchase finishes stage 1.</summary>
public sealed class TutorialUpgradeState : TutorialBaseState
{
    private readonly Action<int> _switchStateToCutTree;

    public TutorialUpgradeState(TutorialStateMachine ctx, TutorialStateFactory factory) : base(ctx, factory)
    {
        IsRootState = true;
        _switchStateToCutTree = SwitchStateToCutTree;
    }

    public override void EnterState()
    {
        ShowText(2);
        if (StageDone(1))
        {
            // Nothing is subscribed yet; removing an absent handler has no effect.
            ExitState();
            SwitchState(_factory.CutState());
            return;
        }
        var upgrades = Registry?.UpgradeManager;
        if (upgrades is not null) upgrades.CharacterUpgraded += _switchStateToCutTree;
        else Log.Error("Tutorial: no UpgradeManager in the registry; the character upgrade cannot be seen");
        ApplyList(2);
        PointAt(_ctx.UpgradeTarget);
    }

    public override void UpdateState() { }

    public override void ExitState()
    {
        var upgrades = Registry?.UpgradeManager;
        if (upgrades is not null) upgrades.CharacterUpgraded -= _switchStateToCutTree;
        SaveStage(_ctx.TutState);
    }

    public override void CheckSwitchState() { }

    public override void initializeSubState() { }

    private void SwitchStateToCutTree(int level)
    {
        // ExitState has to run first: it saves under the context's TutState, which the tree step
        // sets to 2 on entry.
        ExitState();
        SwitchState(_factory.CutState());
    }
}
