using System.Numerics;

namespace Lanternfield.Game.Player.States;

/// <summary>The permanent root: moves the character every physics step.</summary>
public sealed class PlayerMoveState : PlayerBaseState
{
    public static Action<Vector3>? OnPlayerStartMove;

    public PlayerMoveState(PlayerStateMachine ctx, PlayerStateFactory factory) : base(ctx, factory)
    {
        IsRootState = true;
        initializeSubState();
    }

    public override void EnterState() { }
    public override void UpdateState() { }
    public override void PhysicsUpdate() => _ctx.MoveStep();
    public override void ExitState() => _ctx.OnMove?.Invoke(0);
    public override void CheckSwitchState() { }
    public override void initializeSubState() => SetSubState(_factory.Normal());
}
