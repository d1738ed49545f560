/*
 * Guides the player to the workbench and polls until a torch is in hand, then moves on to planting
 * it. The indicator gets its target once, on entry, while the arrow is placed again each update.
 */
namespace Lanternfield.Game.Tutorial;

/// <summary>Bring the wood to the workbench to make a torch.</summary>
public sealed class TutorialGetTorch : TutorialBaseState
{
    public TutorialGetTorch(TutorialStateMachine ctx, TutorialStateFactory factory) : base(ctx, factory) => IsRootState = true;

    public override void EnterState()
    {
        ShowText(6);
        ApplyList(5);
        if (_ctx.ChangeWoodToTorchTarget is { } bench) _ctx.SetIndicatorTarget(bench);
    }

    public override void UpdateState()
    {
        CheckSwitchState();
        SetPos();
    }

    public override void ExitState() { }

    public override void CheckSwitchState()
    {
        // This tests what is held, not an event, so a torch already in hand ends the step at its
        // first update.
        if (!TorchInHand) return;
        SwitchState(_factory.PlaceTorch());
        ExitState();
    }

    public override void initializeSubState() { }

    private void SetPos()
    {
        if (_ctx.ChangeWoodToTorchTarget is { } bench) _ctx.PlaceArrow(bench.Transform.Position + _ctx.Offset);
    }
}
