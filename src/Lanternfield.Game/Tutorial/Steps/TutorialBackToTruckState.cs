/*
 * Waits for a collider to enter the sell area, then saves the stage and hands on to the upgrade
 * step. The event drives it: EnterState subscribes, ExitState unsubscribes, and the update does
 * nothing.
 */
using Lanternfield.Engine.Physics;

namespace Lanternfield.Game.Tutorial;

/// <summary>Bring the harvest to the truck; arriving at the selling spot finishes stage 0.</summary>
public sealed class TutorialBackToTruckState : TutorialBaseState
{
    private readonly Action<Collider> _switchStateToUpgrade;

    public TutorialBackToTruckState(TutorialStateMachine ctx, TutorialStateFactory factory) : base(ctx, factory)
    {
        IsRootState = true;
        _switchStateToUpgrade = SwitchStateToUpgrade;
    }

    public override void EnterState()
    {
        ShowText(1);
        var relay = SellAreaTrigger;
        if (relay is not null) relay.OnEnterCollider += _switchStateToUpgrade;
        ApplyList(1);
        PointAt(_ctx.TruckTarget);
    }

    public override void UpdateState() { }

    public override void ExitState()
    {
        var relay = SellAreaTrigger;
        if (relay is not null) relay.OnEnterCollider -= _switchStateToUpgrade;
        // The number comes from the context; tutorailWheatState set it to 0 when it was entered.
        SaveStage(_ctx.TutState);
    }

    public override void CheckSwitchState() { }

    public override void initializeSubState() { }

    private void SwitchStateToUpgrade(Collider other)
    {
        // Leaving first takes the handler off the relay, so a later visit to the truck does not
        // switch to the upgrade step again.
        ExitState();
        SwitchState(_factory.Upgrade());
    }
}
