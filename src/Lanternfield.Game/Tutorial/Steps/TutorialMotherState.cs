namespace Lanternfield.Game.Tutorial;

/// <summary>An empty step, not a root step; nothing makes it.</summary>
public sealed class TutorialMotherState : TutorialBaseState
{
    public TutorialMotherState(TutorialStateMachine ctx, TutorialStateFactory factory) : base(ctx, factory) { }

    public override void EnterState() { }
    public override void UpdateState() { }
    public override void ExitState() { }
    public override void CheckSwitchState() { }
    public override void initializeSubState() { }
}
