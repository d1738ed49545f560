namespace Lanternfield.Game.Player.States;

public sealed class PlayerStateFactory(PlayerStateMachine ctx)
{
    private readonly PlayerStateMachine _ctx = ctx;

    public PlayerBaseState Idle() => new PlayerIdleState(_ctx, this);

    public PlayerBaseState Move() => new PlayerMoveState(_ctx, this);

    public PlayerBaseState Attack() => new PlayerAttackState(_ctx, this);

    public PlayerBaseState Normal() => new PlayerNormalState(_ctx, this);
}
