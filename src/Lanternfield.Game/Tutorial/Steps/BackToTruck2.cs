/*
 * Sends the player back to the truck and watches it in two ways. Each update polls whether the
 * truck moves; once it does, stage 4 is saved and the tutorial finishes. Arrival comes through the
 * sell area's enter event instead, and hands back to TutorialWheatStateEnd for another load while
 * the truck stands still.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Physics;

namespace Lanternfield.Game.Tutorial;

/// <summary>
/// Take the full backpack to the truck. Arriving while the truck is parked goes back to the field;
/// the truck leaving ends the tutorial.
/// </summary>
public sealed class BackToTruck2 : TutorialBaseState
{
    public const string MovingLog = "TruckIsMoving:True";
    public const string ParkedLog = "TruckIsMoving:False";
    public const string ArrivedLog = "other!!!!@@@";

    private readonly Action<Collider> _switchStateToWheat;

    public BackToTruck2(TutorialStateMachine ctx, TutorialStateFactory factory) : base(ctx, factory)
    {
        IsRootState = true;
        _switchStateToWheat = SwitchStateToWheat;
    }

    public override void EnterState()
    {
        ShowText(9);
        var relay = SellAreaTrigger;
        if (relay is not null) relay.OnEnterCollider += _switchStateToWheat;
        PointAt(_ctx.TruckTarget);
    }

    public override void UpdateState()
    {
        Log.Info(TruckIsMoving ? MovingLog : ParkedLog);
        CheckSwitchState();
    }

    public override void ExitState() { }

    public override void CheckSwitchState()
    {
        if (!TruckIsMoving) return;
        SaveStage(4);
        _ctx.FnishTut();
    }

    public override void initializeSubState() { }

    private void SwitchStateToWheat(Collider other)
    {
        Log.Info(ArrivedLog);
        // A moving truck is left to CheckSwitchState, which ends the tutorial; without this
        // return, arriving at that moment would start the wheat step again.
        if (TruckIsMoving) return;
        ExitState();
        SwitchState(_factory.WheatStateEnd());
    }
}
