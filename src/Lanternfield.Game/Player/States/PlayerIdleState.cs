/*
 * Looks first for something to attack, using the same test as the normal state, and then for
 * joystick input that leads to the moving state.
 */
namespace Lanternfield.Game.Player.States;

/// <summary>Never requested by the machine; kept for completeness of the factory.</summary>
public sealed class PlayerIdleState(PlayerStateMachine ctx, PlayerStateFactory factory) : PlayerBaseState(ctx, factory)
{
    public override void EnterState() { }
    public override void UpdateState() => CheckSwitchState();
    public override void PhysicsUpdate() { }
    public override void ExitState() { }
    public override void initializeSubState() { }

    public override void CheckSwitchState()
    {
        bool tree = false;
        var reach = _ctx.EnemyDistanceController;
        if (reach is { AreTheyClose: true })
            for (int i = 0; i < reach.Enemies.Count && !tree; i++) tree = reach.Enemies[i].CompareTag("Tree");
        if (PlayerNormalState.ShouldAttack(_ctx))
        {
            ExitState();
            SwitchState(_factory.Attack());
            // A tree in reach ends the check here. When only a crop led to the attack, the
            // joystick test below still runs in the same update.
            if (tree) return;
        }
        var joystick = _ctx.JoyStick;
        if (joystick is not null && joystick.Horizontal + joystick.Vertical != 0)
        {
            ExitState();
            SwitchState(_factory.Move());
        }
    }
}
