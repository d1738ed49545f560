namespace Lanternfield.Game.Player.States;

/// <summary>A state of the character's hierarchical machine. Every switch builds a new state object.</summary>
public abstract class PlayerBaseState(PlayerStateMachine ctx, PlayerStateFactory factory)
{
    protected readonly PlayerStateFactory _factory = factory;
    protected readonly PlayerStateMachine _ctx = ctx;
    private bool _isRootState;
    public PlayerBaseState? currentSubState;
    public PlayerBaseState? currentSuperState;

    protected bool IsRootState { get => _isRootState; set => _isRootState = value; }

    public abstract void EnterState();
    public abstract void UpdateState();
    public abstract void PhysicsUpdate();
    public abstract void ExitState();
    public abstract void CheckSwitchState();
    public abstract void initializeSubState();

    public void UpdateStates()
    {
        for (var s = this; s is not null; s = s.currentSubState) s.UpdateState();
    }

    public void PhysicsUpdates() => PhysicsUpdate();

    /// <summary>Callers exit the leaving state themselves first.</summary>
    protected void SwitchState(PlayerBaseState newState)
    {
        if (_isRootState)
        {
            _ctx.PlayerCurrentState = newState;
            newState.EnterState();
        }
        else currentSuperState?.SetSubState(newState);
    }

    public void SetSuperState(PlayerBaseState? newSuperState) => currentSuperState = newSuperState;

    public void SetSubState(PlayerBaseState? newSubState)
    {
        currentSubState = newSubState;
        if (newSubState is null) return;
        newSubState.EnterState();
        newSubState.SetSuperState(this);
    }
}
