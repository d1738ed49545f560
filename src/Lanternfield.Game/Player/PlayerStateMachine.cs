/*
 * Turns joystick input into movement and runs the swing decision through a small state tree. Awake
 * builds the factory and the root state, Update walks from the root down through the sub-states,
 * and FixedUpdate reaches the root, which calls MoveStep. That step moves the body, then publishes
 * the stick strength through OnMove and stores it in CurrentSpeedWhileMoving, which the attack
 * state reads to break off. States change Speed and IsInAttackState here, so both are shared
 * between the tree and the movement. StartGame must run before the character can walk, because the
 * speed is zero until then.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.Tweening;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Player.States;

namespace Lanternfield.Game.Player;

/// <summary>
/// Moves the character every physics step and decides when it swings: a permanent moving root state
/// with a normal or attack sub-state. Publishes the move and start-attack callbacks.
/// </summary>
public sealed class PlayerStateMachine : Behaviour
{
    private static readonly SceneSlot<Action?> s_onAttackFired = new();

    /// <summary>Subscribers belong to the current scene.</summary>
    public static Action? OnAttackFired
    {
        get => s_onAttackFired.Value;
        set => s_onAttackFired.Value = value;
    }

    public float _currentWhileMovingSpeed;
    public float _baseCharacterSpeed = 250f;
    private Action<float>? _onMove;
    private Action<bool>? _onStartAttack;
    private bool _attackFired;
    public SceneObject? _handle;
    /// <summary>
    /// The speed MoveStep uses now. The attack state swaps in AttackSpeed and restores _normalSpeed
    /// on exit, so a lasting change to walking speed must also reach _normalSpeed or the next swing
    /// undoes it.
    /// </summary>
    private float _speed;
    private float _normalSpeed;
    public float _attackSpeed = 100f;
    public Transform? _transformPlayer;
    public float ChangeJoystickToAnimSpeedRatio = 1f;
    public Transform? Character;
    public EnemyDistanceController? _enemyDistanceController;
    private float _currentAttackAnimationTime;
    public float _staticAttackAnimationTime = 0.6f;
    public Transform? _hammerTransform;
    public Lanternfield.Engine.Physics.LayerMask _enemyLayer;
    public JoyStickReader? JoyStickReader;
    public PlayerBaseState? PlayerCurrentState;
    private PlayerStateFactory? _playerStateFactory;
    public OnScreenJoystick? _joystick;
    public float _damageAmount;
    private bool _isThereDanger;
    private bool _isInAttackState;
    public RigidBody? _rb;
    public Vector3 startPose;
    public CharacterMover? _characterController;
    public HammerScaler? _biggerScaleOfCone;

    public float CurrentSpeedWhileMoving { get => _currentWhileMovingSpeed; set => _currentWhileMovingSpeed = value; }
    public float BaseCaracterSpeed => _baseCharacterSpeed;
    public Action<float>? OnMove { get => _onMove; set => _onMove = value; }
    public Action<bool>? OnStartAttack { get => _onStartAttack; set => _onStartAttack = value; }
    public bool AttackFired { get => _attackFired; set => _attackFired = value; }
    public float NormalSpeeed { get => _normalSpeed; set => _normalSpeed = value; }
    public float AttackSpeed { get => _attackSpeed; set => _attackSpeed = value; }
    public EnemyDistanceController? EnemyDistanceController => _enemyDistanceController;
    public Transform? TransformPlayer => _transformPlayer;
    public Transform? HammerTransForm => _hammerTransform;
    public Lanternfield.Engine.Physics.LayerMask EnemyLayer => _enemyLayer;
    public float Speed { get => _speed; set => _speed = value; }
    public OnScreenJoystick? JoyStick => _joystick;
    public float DamageAmount => _damageAmount;
    public bool IsThereDanger { get => _isThereDanger; set => _isThereDanger = value; }
    public bool IsInAttackState { get => _isInAttackState; set => _isInAttackState = value; }
    public HammerScaler? BiggerScaleOfCone => _biggerScaleOfCone;
    public float CurrentAttackAnimationTime => _currentAttackAnimationTime;

    protected override void Awake()
    {
        // The factory has to exist first: Move() builds the root, whose constructor immediately
        // asks the same factory for the walking sub-state.
        _playerStateFactory = new PlayerStateFactory(this);
        PlayerCurrentState = _playerStateFactory.Move();
        PlayerCurrentState.EnterState();
    }

    protected override void Start()
    {
        // A joystick that is already assigned wins; otherwise the search includes inactive
        // objects, so one hidden at start is still found.
        _joystick ??= World.Current.Objects.FindFirst<OnScreenJoystick>(includeInactive: true);
    }

    protected override void Update()
    {
        // Walk root → sub-states; a switch during the walk continues from the old state's (empty) sub-state.
        for (var s = PlayerCurrentState; s is not null; s = s.currentSubState) s.UpdateState();
    }

    /// <summary>
    /// Calls the root alone, so a sub-state's PhysicsUpdate is not reached from here.
    /// </summary>
    protected override void FixedUpdate() => PlayerCurrentState?.PhysicsUpdate();

    public void StartGame()
    {
        _speed = _normalSpeed = _baseCharacterSpeed;
        // Jump and its return take their heights from this position, so it must be recorded before
        // the first jump.
        startPose = Transform.Position;
        Time.TargetFrameRate = 60;
        var events = GameFlowService.Instance?.gameEvents;
        if (events is not null)
        {
            events.OnPlayerLost += Die;
            events.OnPlayerWon += DeactivePlayer;
        }
        _currentAttackAnimationTime = _staticAttackAnimationTime;
    }

    public void Die() { }

    public void DeactivePlayer() { }

    public void FireAttack() => _attackFired = true;

    public void SetAnimationTime() => _currentAttackAnimationTime = _staticAttackAnimationTime;

    /// <summary>
    /// Halves the swing time, from 0.6 to 0.3 with the default. It starts from the static value, so
    /// repeated calls do not keep shrinking it, and SetAnimationTime restores the full length.
    /// </summary>
    public void DeactiveBoostMode() => _currentAttackAnimationTime = _staticAttackAnimationTime * 0.5f;

    /// <summary>
    /// Rises to 0.25 above the recorded start height in 0.2 s, then back() returns in another 0.2
    /// s. Both targets are absolute, so a jump begun in mid-air does not climb further.
    /// </summary>
    public void Jump()
    {
        var target = Character ?? Transform;
        Tween.MoveY(target, startPose.Y + 0.25f, 0.2f).SetEase(Ease.InOutBounce).OnComplete(back);
    }

    private void back()
    {
        var target = Character ?? Transform;
        Tween.MoveY(target, startPose.Y, 0.2f);
    }

    /// <summary>The move step, run by the moving state every physics step.</summary>
    internal void MoveStep()
    {
        var d = JoyStickReader?.Dir ?? Vector3.Zero;
        // At speed 250 and a fixed step of 0.02 s, a full stick gives a velocity of 250 × 0.02 =
        // 5; the attack speed of 100 gives 2.
        float s = _speed, t = Time.FixedDeltaTime;
        // The fixed step is part of the velocity on purpose: the walking speeds are tuned for it.
        _characterController?.SimpleMove(new Vector3(d.X * s * t, 0, d.Z * s * t));
        SetMagnitude(d);
        if (Character is not null) Character.LookAt(Character.Position + d);
    }

    /// <summary>
    /// Ignores its argument and reads the joystick axes directly, taking the larger absolute value:
    /// -0.8 across and 0.3 up give 0.8 times the ratio. A missing joystick counts as 0, and 0 is
    /// published too, which lets listeners see the character stop.
    /// </summary>
    internal void SetMagnitude(Vector3 _)
    {
        float h = MathF.Abs(_joystick?.Horizontal ?? 0), v = MathF.Abs(_joystick?.Vertical ?? 0);
        float m = v > h ? v : h;
        _currentWhileMovingSpeed = ChangeJoystickToAnimSpeedRatio * m;
        _onMove?.Invoke(_currentWhileMovingSpeed);
    }

    internal void RaiseStartAttack(bool started) => _onStartAttack?.Invoke(started);
}
