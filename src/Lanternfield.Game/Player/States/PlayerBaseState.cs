using Lanternfield.Game.Utilities;

namespace Lanternfield.Game.Player.States;

/// <summary>A state of the character's hierarchical machine; the factory hands out one object per kind.</summary>
public abstract class PlayerBaseState(PlayerStateMachine ctx, PlayerStateFactory factory)
    : HierarchicalState<PlayerBaseState, PlayerStateMachine, PlayerStateFactory>(ctx, factory)
{
    public abstract void PhysicsUpdate();

    public void PhysicsUpdates() => PhysicsUpdate();

    protected override void SetMachineState(PlayerBaseState newState) => _ctx.PlayerCurrentState = newState;
}
