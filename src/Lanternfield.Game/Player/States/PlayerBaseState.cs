using Lanternfield.Game.Utilities;

namespace Lanternfield.Game.Player.States;

/// <summary>A state of the character's hierarchical machine. Every switch builds a new state object.</summary>
public abstract class PlayerBaseState(PlayerStateMachine ctx, PlayerStateFactory factory)
    : HierarchicalState<PlayerBaseState, PlayerStateMachine, PlayerStateFactory>(ctx, factory)
{
    public abstract void PhysicsUpdate();

    public void PhysicsUpdates() => PhysicsUpdate();

    protected override void SetMachineState(PlayerBaseState newState) => _ctx.PlayerCurrentState = newState;
}
