using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.Pooling;
using Lanternfield.Engine.Tweening;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Harvest;

/// <summary>
/// Something the axe harvests: every hit takes health, shrinks the model a stage and may throw
/// pieces; a harvestable that is down is hidden by deactivating its parent (the pool copy's root).
/// </summary>
public abstract class CollectibleControllerBase : Behaviour
{
    public const int MaxStage = 3;
    public const int DefaultAxeDamage = 1;

    public SceneObject? _spawnArea;
    public int _id;
    public Scaler _scaler = null!;
    private Vector3 _startColliderSize;
    public BoxCollider _collider = null!;
    private Vector3 _StartlocalScale;
    public float _durationOfScaleDown;
    public SceneObject _obj = null!;
    public Template?[] _spawnableGrassPf = [];
    public Vector3 _forceFactor;
    public string[] _tags = [];
    private GrassThrower? _grassThrower;
    public HealthSystem _healthController = null!;
    public TriggerCrasher _triggerCrrasher = null!;
    public int numOfDamage;
    private SceneObject? _spawendObj;
    public int lvlOfHealth;

    /// <summary>
    /// Replaces where a hit's axe damage comes from. Unset, it is the registry upgrader's damage, or
    /// <see cref="DefaultAxeDamage"/> when the scene has none.
    /// </summary>
    public Func<int>? AxeDamageSource;

    private Action? _startDeactive;
    private DeactiveRoutine? _deactive;

    // Made with the piece, at load for pooled pieces, rather than at its first fall.
    protected CollectibleControllerBase() => _deactive = new DeactiveRoutine(this);
    private RoutineHandle _deactiveRun;

    public Scaler Scaler => _scaler;
    public HealthSystem HealthSystem => _healthController;
    public int NumOfDamage => numOfDamage;
    public SceneObject? SpawendObj => _spawendObj;
    public int ID => _id;

    protected override void Awake()
    {
        _scaler ??= GetComponent<Scaler>()!;
        _healthController ??= GetComponent<HealthSystem>()!;
        _triggerCrrasher ??= GetComponent<TriggerCrasher>()!;
        _collider ??= GetComponent<BoxCollider>()!;
    }

    protected override void Start()
    {
        _startColliderSize = _collider.Size;
        _StartlocalScale = _obj.Transform.LocalScale;
        _healthController.OnDie += Die;
        _scaler.OnScaleFinished += _startDeactive = StartDeactive;
        _triggerCrrasher.OnEnterCollider += Damage;
        _healthController.Tags = _tags;
        _triggerCrrasher.Tags = _tags;
    }

    /// <summary>One hit: the stage advances by the damage level, the health drops, the model shrinks.</summary>
    public virtual void Damage(Collider x)
    {
        int lvl = GetLvlOfDamage();
        numOfDamage = Math.Min(numOfDamage + lvl, MaxStage);
        _healthController.CheckContact(x, lvl);
        _scaler.Scale(numOfDamage);
    }

    /// <summary>
    /// Closes the hit box. A harvestable that dies before its last stage (a start health below 3)
    /// is taken to the last stage too, so it is always hidden and drops out of the character's reach.
    /// </summary>
    public virtual void Die()
    {
        _collider.Size = Vector3.Zero;
        numOfDamage = MaxStage;
    }

    public int GetLvlOfDamage() => LevelOfDamage(AxeDamage(), _healthController.StartHealth);

    /// <summary>How hard one hit lands, 1 to 3, for axe damage <paramref name="damage"/> against <paramref name="startHealth"/>.</summary>
    public static int LevelOfDamage(int damage, int startHealth)
    {
        if (damage >= startHealth) return 3;
        int q = damage == 0 ? 0 : startHealth / damage;
        int h = startHealth / 2;
        return q <= h ? 2 : 1;
    }

    /// <summary>Pieces one crop hit yields: the damage level, or the health left when that is smaller.</summary>
    public float GetNum()
    {
        float health = _healthController.Health;
        int lvl = GetLvlOfDamage();
        return health < lvl ? health : lvl;
    }

    /// <summary>The axe's damage value for one hit.</summary>
    public int AxeDamage()
    {
        if (AxeDamageSource is { } source) return source();
        var upgrader = GameFlowService.Exists ? GameFlowService.Instance!._upgradeController : null;
        return upgrader?.Damage ?? DefaultAxeDamage;
    }

    public float NumberOfAttacksToDie() => MathF.Ceiling(_healthController.Health / AxeDamage());

    public void SpawnGrass()
    {
        var templates = _spawnableGrassPf;
        var template = (uint)_id < (uint)templates.Length ? templates[_id] : null;
        if (template is null)
        {
            Log.Error($"{Name}: no piece template for kind {_id}");
            _spawendObj = null;
            return;
        }
        var at = _spawnArea is not null ? _spawnArea.Transform.Position : Transform.Position;
        _spawendObj = Pool.Spawn(template, at, Transform.Rotation);
        var piece = _spawendObj.GetComponentInChildren<CollectableController>(true);
        if (piece is not null) piece.ID = _id;
    }

    public void ThrowGrass()
    {
        if (_spawendObj is null) return;
        _grassThrower = _spawendObj.GetComponentInChildren<GrassThrower>(true);
        _grassThrower?.Throw(_forceFactor);
    }

    /// <summary>Back to full height; a shrink still running is dropped first so it cannot pull the model down again.</summary>
    public void ResetGrassSize()
    {
        Tween.CancelAll(_obj);
        _obj.Transform.LocalScale = _StartlocalScale;
    }

    public void ResetGrassHealth()
    {
        numOfDamage = 0;
        ResetGrassSize();
        _healthController.Health = _healthController.StartHealth;
    }

    public void ActivateGrass()
    {
        _collider.Size = _startColliderSize;
        HiddenRoot.SetActive(true);
    }

    /// <summary>The object hidden when the harvestable is down: its parent, or itself when it has none.</summary>
    private SceneObject HiddenRoot => Transform.Parent?.SceneObject ?? SceneObject;

    private void StartDeactive()
    {
        // A shrink can finish after the copy was pooled away; there is nothing left to hide then.
        if (!IsActiveAndEnabled) return;
        // Every felled crop runs this; one body is reused unless the last is still waiting.
        var body = _deactive is not null && !_deactiveRun.IsRunning ? _deactive : _deactive = new DeactiveRoutine(this);
        body.Restart();
        _deactiveRun = StartRoutine(body);
    }

    private void FinishDeactive()
    {
        if (numOfDamage > 2)
        {
            HiddenRoot.SetActive(false);
            ResetGrassSize();
        }
    }

    /// <summary>Waits a tenth of a second, then hides the crop if it is down.</summary>
    private sealed class DeactiveRoutine(CollectibleControllerBase owner) : IEnumerator<IWait?>
    {
        private int _state;

        public IWait? Current { get; private set; }

        object? System.Collections.IEnumerator.Current => Current;

        public void Restart()
        {
            _state = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (_state)
            {
                case 0:
                    _state = 1;
                    Current = Delays.zeroPointOne;
                    return true;
                case 1:
                    _state = 2;
                    Current = null;
                    owner.FinishDeactive();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Restart();

        public void Dispose() { }
    }
}
