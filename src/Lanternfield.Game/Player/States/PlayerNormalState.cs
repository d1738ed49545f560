/*
 * Tests each update whether a swing is worthwhile and hands over to the attack state; the idle
 * state shares that test.
 */
namespace Lanternfield.Game.Player.States;

/// <summary>Walking. Switches to attacking when a tree is in reach, or a crop while the backpack has room.</summary>
public sealed class PlayerNormalState(PlayerStateMachine ctx, PlayerStateFactory factory) : PlayerBaseState(ctx, factory)
{
    public override void EnterState() { }
    public override void UpdateState() => CheckSwitchState();
    public override void PhysicsUpdate() { }
    public override void ExitState() { }
    public override void initializeSubState() { }

    public override void CheckSwitchState()
    {
        if (ShouldAttack(_ctx))
        {
            ExitState();
            SwitchState(_factory.Attack());
        }
    }

    internal static bool ShouldAttack(PlayerStateMachine ctx)
    {
        var reach = ctx.EnemyDistanceController;
        if (reach is null || !reach.AreTheyClose) return false;
        var enemies = reach.Enemies;
        for (int i = 0; i < enemies.Count; i++)
            if (enemies[i].CompareTag("Tree")) return true;
        // Reached only when no tree is in the list. Trees skip the backpack check because wood
        // goes to the hand; without a PlayerService the answer is no.
        return PlayerService.Instance?.HasBagRoom() ?? false;
    }
}
