/*
 * Forwards physics steps to MoveStep and leaves per-frame decisions to the sub-state its
 * constructor installs.
 */
using System.Numerics;

namespace Lanternfield.Game.Player.States;

/// <summary>The permanent root: moves the character every physics step.</summary>
public sealed class PlayerMoveState : PlayerBaseState
{
    private static readonly Lanternfield.Engine.SceneSlot<Action<Vector3>?> s_onPlayerStartMove = new();

    /// <summary>Subscribers belong to the current scene.</summary>
    public static Action<Vector3>? OnPlayerStartMove
    {
        get => s_onPlayerStartMove.Value;
        set => s_onPlayerStartMove.Value = value;
    }

    public PlayerMoveState(PlayerStateMachine ctx, PlayerStateFactory factory) : base(ctx, factory)
    {
        IsRootState = true;
        // Runs while the factory's Move() is still waiting for this object, so asking for Move()
        // from here would recurse without end.
        initializeSubState();
    }

    public override void EnterState() { }
    public override void UpdateState() { }
    public override void PhysicsUpdate() => _ctx.MoveStep();
    /// <summary>
    /// Publishes a speed of 0, so listeners do not keep the last walking value.
    /// </summary>
    public override void ExitState() => _ctx.OnMove?.Invoke(0);
    public override void CheckSwitchState() { }
    public override void initializeSubState() => SetSubState(_factory.Normal());
}
