using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Harvest;
using Lanternfield.Game.Player;

namespace Lanternfield.Game.Night.Darkness;

/// <summary>
/// Counts the dark and light volumes the character's detector is inside. Inside darkness and out of every
/// light, the character is hit once: slowed and robbed of a random handful of each crop kind. Light, or
/// leaving all darkness, restores the speed and arms the next hit.
/// </summary>
public sealed class DarkAreaController : Behaviour
{
    /// <summary>A kind loses up to this many items per hit (inclusive).</summary>
    public const int MaxLoss = 9;

    public string _tagDark = "Dark";
    public string _tagSafe = "Light";
    public TriggerCrasher? _triggerDarkDetector;
    public float _rateOfDecreaseSpeed = 0.5f;
    // Room for the areas that can overlap, so that stepping into one mid-game makes nothing.
    private readonly List<bool> _isInSafeArea = new(16);
    private readonly List<bool> _isInDarkAreas = new(16);
    private bool _isInDarkArea;
    public BackPackController? _backPackController;
    private Action? _onLoseGrass;
    private Action<bool>? _onEnterDarkArea;
    private bool _isDone;
    public int[] countOFLOSE = [];

    public TriggerCrasher? TriggerDarkDetector { get => _triggerDarkDetector; set => _triggerDarkDetector = value; }
    public List<bool> IsInSafeArea => _isInSafeArea;
    public List<bool> IsInDarkAreas => _isInDarkAreas;
    public bool IsInDarkArea => _isInDarkArea;
    public Action? OnLoseGrass { get => _onLoseGrass; set => _onLoseGrass = value; }
    public Action<bool>? OnEnterDarkArea { get => _onEnterDarkArea; set => _onEnterDarkArea = value; }

    /// <summary>Raised once per hit of the dark that took anything, with the number of crops it took in all.</summary>
    public Action<int>? OnLost;

    /// <summary>True from a hit until the next reset.</summary>
    public bool IsHit => _isDone;

    protected override void Start()
    {
        countOFLOSE = new int[BackPackController.KindCount];
        var detector = _triggerDarkDetector;
        if (detector is null)
        {
            Log.Error("DarkAreaController: no dark detector; darkness has no effect");
            return;
        }
        detector.OnEnterCollider += SetSafteysOnEnter;
        detector.OnEnterCollider += CheckSafety;
        detector.OnExitCollider += SetSafteysOnExit;
        detector.OnExitCollider += CheckSafety;
    }

    /// <summary>Drops one light entry; also makes up for a light that vanished without a leave report.</summary>
    public void RemoveSafety()
    {
        if (_isInSafeArea.Count > 0) _isInSafeArea.RemoveAt(_isInSafeArea.Count - 1);
    }

    public void RemoveDarkness()
    {
        if (_isInDarkAreas.Count > 0) _isInDarkAreas.RemoveAt(_isInDarkAreas.Count - 1);
    }

    private void SetSafteysOnEnter(Collider collider)
    {
        string tag = collider.SceneObject.Tag;
        if (tag == _tagDark)
        {
            _isInDarkAreas.Add(true);
            _isInDarkArea = true;
        }
        else if (tag == _tagSafe)
        {
            _isInSafeArea.Add(true);
        }
    }

    private void SetSafteysOnExit(Collider collider)
    {
        string tag = collider.SceneObject.Tag;
        if (tag == _tagDark)
        {
            _isInDarkArea = false;
            RemoveDarkness();
        }
        else if (tag == _tagSafe)
        {
            RemoveSafety();
        }
    }

    private void CheckSafety(Collider _)
    {
        if (_isInDarkAreas.Count == 0 || _isInSafeArea.Count > 0)
        {
            Resett();
            return;
        }
        if (_isDone) return;
        _isDone = true;
        var machine = Machine;
        if (machine is not null) machine.Speed *= _rateOfDecreaseSpeed;
        ControlResourceLosation();
        _onEnterDarkArea?.Invoke(true);
    }

    private void Resett()
    {
        _isDone = false;
        _onEnterDarkArea?.Invoke(false);
        var machine = Machine;
        if (machine is not null) machine.Speed = machine.NormalSpeeed;
    }

    /// <summary>Draws the loss of every kind before anything is removed.</summary>
    public void GetLoseAmount()
    {
        if (countOFLOSE.Length != BackPackController.KindCount) countOFLOSE = new int[BackPackController.KindCount];
        var random = World.Current.Random;
        for (int i = 0; i < countOFLOSE.Length; i++) countOFLOSE[i] = random.Range(0, MaxLoss + 1);
    }

    public void ControlResourceLosation()
    {
        GetLoseAmount();
        var backPack = BackPack;
        if (backPack is null)
        {
            Log.Error("DarkAreaController: no BackPackController; nothing is lost to the dark");
            return;
        }
        int[] counts = backPack.CollectibleCounts;
        int total = 0;
        for (int i = 0; i < counts.Length && i < countOFLOSE.Length; i++)
        {
            if (counts[i] < countOFLOSE[i]) countOFLOSE[i] = counts[i];
            total += Math.Max(0, countOFLOSE[i]);
            Lose(i, countOFLOSE[i]);
        }
        if (total > 0) OnLost?.Invoke(total);
    }

    public void Lose(int i, int count)
    {
        var backPack = BackPack;
        if (backPack is null) return;
        if (count > 0 && backPack.CollectibleCounts[i] > 0) _onLoseGrass?.Invoke();
        backPack.Sell(count, i);
    }

    private BackPackController? BackPack =>
        _backPackController ??= GameFlowService.Exists ? GameFlowService.Instance!.BackPackController : null;

    private static PlayerStateMachine? Machine
    {
        get
        {
            if (PlayerService.Exists && PlayerService.Instance!.PlayerStateMachine is { } machine) return machine;
            return GameFlowService.Exists ? GameFlowService.Instance!.PlayerStateMachine : null;
        }
    }
}
