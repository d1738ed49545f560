namespace Lanternfield.Game.Utilities;

/// <summary>
/// A state of a hierarchical machine: a chain of super- and sub-states over one context. Switching never
/// calls <see cref="ExitState"/>; a state leaving exits itself first.
/// </summary>
public abstract class HierarchicalState<TSelf, TContext, TFactory>(TContext ctx, TFactory factory)
    where TSelf : HierarchicalState<TSelf, TContext, TFactory>
{
    protected readonly TFactory _factory = factory;
    protected readonly TContext _ctx = ctx;

    public TSelf? currentSubState { get; private set; }
    public TSelf? currentSuperState { get; private set; }

    public bool IsRootState { get; protected set; }

    public abstract void EnterState();
    public abstract void UpdateState();
    public abstract void ExitState();
    public abstract void CheckSwitchState();
    public abstract void initializeSubState();

    /// <summary>Makes <paramref name="newState"/> the machine's running root state.</summary>
    protected abstract void SetMachineState(TSelf newState);

    /// <summary>This state and then each sub-state down the chain.</summary>
    public void UpdateStates()
    {
        for (var s = (TSelf)this; s is not null; s = s.currentSubState) s.UpdateState();
    }

    /// <summary>A root state makes <paramref name="newState"/> the running state and enters it; a sub-state hands it to its super-state.</summary>
    protected void SwitchState(TSelf newState)
    {
        if (IsRootState)
        {
            SetMachineState(newState);
            newState.EnterState();
        }
        else currentSuperState?.SetSubState(newState);
    }

    public void SetSuperState(TSelf? newSuperState) => currentSuperState = newSuperState;

    /// <summary>The new sub-state is entered before it is linked to this state.</summary>
    public void SetSubState(TSelf? newSubState)
    {
        currentSubState = newSubState;
        if (newSubState is null) return;
        newSubState.EnterState();
        newSubState.SetSuperState((TSelf)this);
    }
}
