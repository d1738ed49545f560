using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.Pooling;
using Lanternfield.Engine.Tweening;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Harvest.Pickup;
using Lanternfield.Game.Player;

namespace Lanternfield.Game.Harvest;

/// <summary>
/// A collectible piece of kind 0 or 1 (crops) or 2 (wood). It lies on the ground until the character's
/// collect volume touches it; then, if there is room, it flies to the collect point, reports itself to
/// the player hub and goes back to its pool.
/// </summary>
public sealed class CollectableController : Behaviour
{
    public const int WoodId = 2;

    public int _id;
    private Transform? _target;
    public RigidBody _rigidBody = null!;
    public Collider _collider = null!;
    public float _durationToReachTarget = 0.35f;
    public string _tagName = "";
    public TriggerCrasher _triggerCrasher = null!;

    private TweenHandle _flight;
    private readonly Action _finish;
    private readonly Action<Collider> _controlCapacity;

    public CollectableController()
    {
        _finish = finish;
        _controlCapacity = ControlCapacity;
    }

    public int ID
    {
        get => _id;
        set => _id = value;
    }

    /// <summary>The collect point of the current flight; null until a pickup starts.</summary>
    public Transform? Target => _target;

    /// <summary>True from the start of a flight until it lands.</summary>
    public bool IsFlying => _flight.IsActive;

    protected override void Awake()
    {
        _rigidBody ??= GetComponent<RigidBody>()!;
        _collider ??= GetComponent<Collider>()!;
        _triggerCrasher ??= GetComponent<TriggerCrasher>()!;
    }

    protected override void OnEnable() => EnablePhysic();

    protected override void Start() => _triggerCrasher.OnEnterCollider += _controlCapacity;

    protected override void OnDisable()
    {
        // A piece pooled away mid-flight must not land, report or move once it is handed out again.
        _flight.Cancel();
    }

    /// <summary>Wood always flies; a crop only while the backpack has room, otherwise it stays for a later contact.</summary>
    public void ControlCapacity(Collider obj)
    {
        if (_flight.IsActive) return;
        if (_id == WoodId || HasBagRoom()) moveToTarget(obj);
    }

    public void moveToTarget(Collider obj)
    {
        var collector = obj.SceneObject.GetComponent<CollectController>();
        if (collector?.Target is not { } target)
        {
            Log.Error($"{Name}: {obj.SceneObject.Name} has no collect point");
            return;
        }
        _target = target;
        DisablePhyiscs();
        _flight = Tween.MoveFollow(Transform, target, _durationToReachTarget).OnComplete(_finish);
    }

    public void finish()
    {
        if (PlayerService.Exists) PlayerService.Instance!.OnCollectItem?.Invoke(_id);
        Fx.Feedback.Current?.PickedUp(Transform.Position, _id);
        Pool.Despawn(SceneObject);
    }

    public void DisablePhyiscs()
    {
        _rigidBody.IsKinematic = true;
        _collider.Enabled = false;
    }

    public void EnablePhysic()
    {
        _rigidBody.IsKinematic = false;
        _collider.Enabled = true;
    }

    private static bool HasBagRoom()
    {
        var backpack = GameFlowService.Exists ? GameFlowService.Instance!.BackPackController : null;
        return backpack is not null && backpack.IsThereCapacityInBag();
    }
}
