/*
 * Sets the stage to 0 and polls until the backpack is full, then hands on to the truck step.
 * Leaving saves nothing here; TutorialBackToTruckState saves the stage once the truck is reached.
 */
namespace Lanternfield.Game.Tutorial;

/// <summary>Harvest wheat until the backpack is full.</summary>
public class tutorailWheatState : TutorialBaseState
{
    public tutorailWheatState(TutorialStateMachine ctx, TutorialStateFactory factory) : base(ctx, factory) => IsRootState = true;

    public override void EnterState()
    {
        ShowText(0);
        ApplyList(0);
        _ctx.TutState = 0;
        if (StageDone(0))
        {
            ApplyList(0);
            ExitState();
            // A finished stage 0 covers the sale as well, so the truck step is passed over.
            SwitchState(_factory.Upgrade());
            return;
        }
        PointAt(_ctx.WheatTarget);
    }

    public override void UpdateState() => CheckSwitchState();

    public override void ExitState() { }

    public override void CheckSwitchState()
    {
        if (!BackpackIsFull) return;
        ExitState();
        SwitchState(_factory.BackToTruck());
    }

    public override void initializeSubState() { }
}
