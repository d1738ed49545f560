namespace Lanternfield.Game.Player.States;

/// <summary>
/// Hands out the machine's states. Each kind is built once and handed out again on every switch: a state
/// keeps nothing but its links, which every switch sets afresh, so a reused one behaves as a new one would,
/// and a swing no longer costs two objects.
/// </summary>
public sealed class PlayerStateFactory(PlayerStateMachine ctx)
{
    private readonly PlayerStateMachine _ctx = ctx;
    private PlayerBaseState? _idle;
    private PlayerBaseState? _move;
    private PlayerBaseState? _attack;
    private PlayerBaseState? _normal;

    public PlayerBaseState Idle() => _idle ??= new PlayerIdleState(_ctx, this);

    /// <summary>A new root would start on a fresh walking sub-state, so a reused one starts its sub-state again.</summary>
    public PlayerBaseState Move()
    {
        if (_move is null) return _move = new PlayerMoveState(_ctx, this);
        _move.initializeSubState();
        return _move;
    }

    public PlayerBaseState Attack() => _attack ??= new PlayerAttackState(_ctx, this);

    public PlayerBaseState Normal() => _normal ??= new PlayerNormalState(_ctx, this);
}
