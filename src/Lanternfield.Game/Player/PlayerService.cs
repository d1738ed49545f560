/*
 * Links the character's hand, backpack, torch, hit volume, selling triggers and effects by
 * subscribing to their callbacks. Taking the instance hooks up the backpack and the state machine,
 * and StartGame later adds the trigger, hand, torch and dark-area handlers. Each frame Update
 * passes the reach result to the state machine, whose attack and move callbacks come back here to
 * drive the animator and the hit volume. Collected items enter through OnCollectItem and go to the
 * hand or the backpack by id. Tool changes pass through Hold, which relies on _currentWeapon
 * naming the object now shown.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Harvest;
using Lanternfield.Game.Fx;
using Lanternfield.Game.Night.Darkness;
using Lanternfield.Game.Night.Torches;
using Lanternfield.Game.Content;

namespace Lanternfield.Game.Player;

/// <summary>
/// The character's hub: what the hand holds, where collected items go, the hit volume during swings,
/// and the animation parameters from the state machine's callbacks.
/// </summary>
[CreationOrder(ServiceOrder.Player)]
public sealed class PlayerService : SingleInstanceService<PlayerService>
{
    public SceneObject? _torchMask;
    public SceneObject? _currentWeapon;
    public TorchController? _torchController;
    public SceneObject? _torch;
    public TriggerCrasher? _triggerCrasherSellWoods;
    public SceneObject? _wood;
    public SceneObject? _axe;
    public HandToolActivator? _handToolActivator;
    public BackPackController? _backPackController;
    public CapacityAdjuster? _handCapacityController;
    public Selling.StackSystemController? stackSystemController;
    public TriggerCrasher? _sellAreaTrigger;
    private Action<int>? _onCollectItem;
    public SceneObject? _killArea;
    public PlayerAnimatorController? _playerAnimator;
    public PlayerInput? playerInput;
    public EnemyDistanceController? _enemyDistanceController;
    public PlayerStateMachine? _playerStateMachine;
    private Action<int, int>? _onIncreaseNumOfBag;
    public Action? OnGetAxe;
    public SceneObject? _dangerArea;
    public DarkAreaController? _darkAreaController;
    public System.Numerics.Vector3 _dangerAreaBaseScale = System.Numerics.Vector3.One;
    public Action? On;
    public Transform? _particeleRot;
    public SceneObject? particle;

    public TorchController? TorchController => _torchController;
    public SceneObject? Torch => _torch;
    public SceneObject? Wood => _wood;
    public SceneObject? Axe => _axe;
    public CapacityAdjuster? HandCapacityController => _handCapacityController;
    public BackPackController? BackPackController => _backPackController;
    public TriggerCrasher? SellAreaTrigger => _sellAreaTrigger;
    public Action<int>? OnCollectItem { get => _onCollectItem; set => _onCollectItem = value; }
    public PlayerAnimatorController? PlayerAnimator => _playerAnimator;
    public EnemyDistanceController? EnemyDistanceController => _enemyDistanceController;
    public PlayerStateMachine? PlayerStateMachine => _playerStateMachine;
    public Action<int, int>? OnIncreaseNumOFBag { get => _onIncreaseNumOfBag; set => _onIncreaseNumOfBag = value; }
    public SceneObject? DangerArea => _dangerArea;
    public System.Numerics.Vector3 DangerAreaBaseScale { get => _dangerAreaBaseScale; set => _dangerAreaBaseScale = value; }

    protected override void OnInstanceTaken()
    {
        // The base is taken here, not at round start: the saved axe level is applied to the reach area
        // before the round-start operations run, and a later capture would scale it twice.
        if (_dangerArea is not null) _dangerAreaBaseScale = _dangerArea.Transform.LocalScale;
        getValues();
    }

    /// <summary>
    /// Subscribes only to what exists at this moment: a backpack, state machine or torch controller
    /// assigned later gets no handler from this class, because StartGame does not repeat these
    /// subscriptions.
    /// </summary>
    private void getValues()
    {
        var registryBackpack = GameFlowService.Instance?.BackPackController;
        if (registryBackpack is not null) registryBackpack.OnIncreaseNumOfBag += SetUi;
        _onCollectItem += UpdateCapacity;
        if (_playerStateMachine is not null)
        {
            _playerStateMachine.OnStartAttack += PlayAnimation;
            _playerStateMachine.OnStartAttack += DeactiveHammer;
            _playerStateMachine.OnMove += SetSpeedOfAnimation;
            // The delegate is bound to the torch controller held now, so replacing
            // _torchController afterwards would leave the old one receiving the move speed.
            if (_torchController is not null) _playerStateMachine.OnMove += _torchController.SetRecently;
        }
    }

    /// <summary>
    /// Each call adds the handlers again, so a second call on the same controllers would run every
    /// handler twice per event. Setting _currentWeapon to the axe does not show it; it only tells
    /// the first Hold what to hide.
    /// </summary>
    public void StartGame()
    {
        if (_darkAreaController is not null) _darkAreaController.OnEnterDarkArea += SpawnParticle;
        _currentWeapon = _axe;
        if (_triggerCrasherSellWoods is not null) _triggerCrasherSellWoods.OnEnterCollider += SellWoods;
        if (_sellAreaTrigger is not null) _sellAreaTrigger.OnEnterCollider += CallSellMethods;
        if (_handCapacityController is not null)
        {
            _handCapacityController.OnAddWoodToHand += AddWoodToHand;
            _handCapacityController.OnGetTorch += AddTorchToHand;
        }
        if (_torchController is not null) _torchController.OnPickUpTorch += CheckPikcup;
        if (_darkAreaController is not null) _darkAreaController.OnLoseGrass += SpawnGrassParticleLose;
    }

    protected override void Update()
    {
        // The attack state reads this copy to decide when to stop swinging. With either component
        // missing the flag keeps its last value.
        if (_playerStateMachine is not null && _enemyDistanceController is not null)
            _playerStateMachine.IsThereDanger = _enemyDistanceController.AreTheyClose;
    }

    public void CheckPikcup(bool x)
    {
        if (x) AddTorchToHand();
        else AddAxeToHand();
    }

    public void AddWoodToHand() => Hold(_wood);

    public void AddAxeToHand()
    {
        _torchMask?.SetActive(false);
        // Raised before Hold, so a subscriber that reads _currentWeapon still sees the previous
        // tool.
        OnGetAxe?.Invoke();
        Log.Info("AXE");
        Hold(_axe);
    }

    public void AddTorchToHand()
    {
        _torchMask?.SetActive(true);
        Hold(_torch);
    }

    private void Hold(SceneObject? tool)
    {
        // Hiding comes before showing so that picking the tool already held leaves it visible; the
        // reverse order would switch it off. A null tool empties the hand, and the next call then
        // has nothing to hide.
        _currentWeapon?.SetActive(false);
        tool?.SetActive(true);
        _currentWeapon = tool;
    }

    /// <summary>Whether the backpack takes another crop.</summary>
    public bool HasBagRoom() => _backPackController?.IsThereCapacityInBag() ?? false;

    /// <summary>
    /// Reads the delegate at call time, so listeners that join OnIncreaseNumOFBag after the
    /// backpack was hooked up are still reached.
    /// </summary>
    public void SetUi(int numOfBag, int lvlOfBag) => _onIncreaseNumOfBag?.Invoke(numOfBag, lvlOfBag);

    /// <summary>
    /// Ignores its argument: the hit volume goes off when a swing starts as well as when it ends.
    /// During the swing only ActivateHammerCollider turns it on, and only while the machine is in
    /// its attack state.
    /// </summary>
    public void DeactiveHammer(bool x) => _killArea?.SetActive(false);

    public void ActivateHammerCollider()
    {
        if (_playerStateMachine is { IsInAttackState: true }) _killArea?.SetActive(true);
    }

    public void DeactiveHammerCollider() => _killArea?.SetActive(false);

    private void UpdateCapacity(int id)
    {
        if (id == CropKinds.WoodId)
        {
            var hand = _handCapacityController;
            if (hand is null || hand.Capacity <= 0) return;   // a full hand drops the wood
            // Capacity counts free places, not carried wood: with 3 free, one more piece leaves 2,
            // and at 0 the check above returns.
            hand.Capacity -= 1;
            hand.RaiseWoodAdded();
            return;
        }
        if (!HasBagRoom()) return;   // a crop that arrives at a full backpack is dropped
        var backpack = GameFlowService.Instance!.BackPackController!;
        backpack.AddCollectibleToBag(id);
        backpack.CheckNumOfBag();
    }

    private void SellWoods(Collider _)
    {
        var hand = _handCapacityController;
        if (hand is null) return;
        // Gives the places back one at a time. With Capacity 2 and MaxCapacity 5 it passes through
        // 3, 4 and 5 and raises the empty event once, at 5. A hand that is already empty skips the
        // loop and raises nothing.
        while (hand.Capacity < hand.MaxCapacity)
        {
            hand.Capacity += 1;
            if (hand.Capacity == hand.MaxCapacity) hand.RaiseHandEmpty();
        }
    }

    private void CallSellMethods(Collider _)
    {
        if (stackSystemController is null) Log.Error("PlayerService: no StackSystemController; the crops are not sold");
        else stackSystemController.Sell();
    }

    private void SpawnParticle(bool x)
    {
        if (!x)
        {
            DespawnParticle();
            return;
        }
        var vfx = Vfx;
        if (vfx is null || vfx.Particle.Count < 1) return;
        var rotation = _particeleRot?.Rotation ?? System.Numerics.Quaternion.Identity;
        // Starts one unit above the character's position and passes the field by reference, so the
        // effect kept there is the one DespawnParticle later hands to StopParticle.
        vfx.PlayParticle(0, Transform.Position + new System.Numerics.Vector3(0, 1, 0), ref particle, rotation);
        // The aura travels with the character.
        if (particle is not null && _playerStateMachine is not null) particle.Transform.SetParent(_playerStateMachine.Transform, true);
    }

    // Every reset raises this, also before anything was spawned; the manager ignores an empty reference.
    private void DespawnParticle() => Vfx?.StopParticle(particle);

    private void SpawnGrassParticleLose()
    {
        var vfx = Vfx;
        // This effect is entry 1, so the list needs at least two entries, while its rotation is
        // taken from entry 0.
        if (vfx is null || vfx.Particle.Count < 2) return;
        vfx.PlayParticle(1, Transform.Position, ref particle, vfx.Particle[0].Rotation);
    }

    private static VfxManager? Vfx => FxService.Exists ? FxService.Instance!.vfxManager : null;

    private void SetSpeedOfAnimation(float v) => _playerAnimator?.SetMoveSpeedAnimation(v, "Speed");

    private void PlayAnimation(bool x) => _playerAnimator?.PlayAttackAnimation(x, "Attack");
}
