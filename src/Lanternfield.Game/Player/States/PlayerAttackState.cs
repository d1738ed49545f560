/*
 * Entering slows the character and announces the swing, leaving undoes both, and each update
 * checks whether to go back to the normal state.
 */
namespace Lanternfield.Game.Player.States;

/// <summary>Swinging; left as soon as the stick moves or nothing is in reach.</summary>
public sealed class PlayerAttackState(PlayerStateMachine ctx, PlayerStateFactory factory) : PlayerBaseState(ctx, factory)
{
    public override void EnterState()
    {
        _ctx.IsInAttackState = true;
        _ctx.RaiseStartAttack(true);
        _ctx.Speed = _ctx.AttackSpeed;
    }

    public override void ExitState()
    {
        // Cleared before the callback, so once listeners have switched the hit volume off,
        // ActivateHammerCollider cannot turn it on again.
        _ctx.IsInAttackState = false;
        _ctx.RaiseStartAttack(false);
        _ctx.Speed = _ctx.NormalSpeeed;
    }

    public override void UpdateState() => CheckSwitchState();
    public override void PhysicsUpdate() { }
    public override void initializeSubState() { }

    public override void CheckSwitchState()
    {
        if (!_ctx.IsThereDanger || _ctx.CurrentSpeedWhileMoving > 0)
        {
            ExitState();
            SwitchState(_factory.Normal());
        }
    }
}
