namespace Lanternfield.Game.Tutorial;

/// <summary>Cut the tree and pick up its wood.</summary>
public sealed class TutorialCollectWoodState : TutorialBaseState
{
    public TutorialCollectWoodState(TutorialStateMachine ctx, TutorialStateFactory factory) : base(ctx, factory) => IsRootState = true;

    public override void EnterState()
    {
        ShowText(4);
        ApplyList(4);
        // Until the tree falls there is no wood yet, and the pointer stays on the tree.
        if (_ctx.WoodController?.SpawendObj is { } wood) _ctx.SetIndicatorTarget(wood);
    }

    public override void UpdateState()
    {
        CheckSwitchState();
        if (_ctx.WoodController?.SpawendObj is { } wood) _ctx.PlaceArrow(wood.Transform.Position + _ctx.Offset);
    }

    public override void ExitState() { }

    public override void CheckSwitchState()
    {
        if (!WoodInHand) return;
        SwitchState(_factory.GetTorch());
        ExitState();
    }

    public override void initializeSubState() { }
}
