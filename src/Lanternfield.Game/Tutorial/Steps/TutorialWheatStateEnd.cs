/*
 * Repeats the harvest with another ending: a full backpack leads to BackToTruck2, which may hand
 * back here, and a moving truck finishes the tutorial. Entry sets the stage to 4 and finishes at
 * once if that is already done.
 */
using Lanternfield.Engine;

namespace Lanternfield.Game.Tutorial;

/// <summary>Fill the backpack again and load the truck until it leaves, which ends the tutorial.</summary>
public sealed class TutorialWheatStateEnd : tutorailWheatState
{
    public TutorialWheatStateEnd(TutorialStateMachine ctx, TutorialStateFactory factory) : base(ctx, factory) { }

    public override void EnterState()
    {
        ShowText(9);
        _ctx.TutState = 4;
        if (StageDone(4))
        {
            Log.Info(TutorialStateMachine.FinishedLog);
            ApplyList(9);
            _ctx.FnishTut();
            return;
        }
        PointAt(_ctx.WheatTarget);
    }

    public override void UpdateState() => CheckSwitchState();

    public override void ExitState() { }

    public override void CheckSwitchState()
    {
        if (BackpackIsFull)
        {
            ExitState();
            SwitchState(_factory.BackToTruckEnd());
        }
        // Tested apart from the backpack, so the truck leaving ends the tutorial however full the
        // backpack is.
        if (TruckIsMoving)
        {
            ApplyList(9);
            _ctx.FnishTut();
        }
    }

    public override void initializeSubState() { }

    public void FnishTut() => _ctx.FnishTut();
}
