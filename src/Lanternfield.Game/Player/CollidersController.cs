using Lanternfield.Engine;

namespace Lanternfield.Game.Player;

/// <summary>
/// Switches the reach volume and the pickup volume as the character moves, stops and changes what it holds.
/// Switching a volume off raises no exits, so moving empties the reach list by hand; switching it on
/// re-detects everything already inside.
/// </summary>
public sealed class CollidersController : Behaviour
{
    public SceneObject? _collectorColldier;
    public SceneObject? _dangerDetector;
    public SceneObject? _woodCollector;
    public Action? OnDangerAreaDeactive;
    public float speed;

    protected override void Start()
    {
        var hub = PlayerService.Instance!;
        var hand = hub.HandCapacityController;
        if (hand is not null)
        {
            hand.OnAddWoodToHand += BothOff;
            hand.OnAddWoodToHand += DeactiveWoodCollector;
            hand.OnGetTorch += BothOff;
        }
        hub.OnGetAxe += BothOn;
        var machine = hub.PlayerStateMachine;
        if (machine is not null) machine.OnMove += GetSpeed;
    }

    protected override void Update()
    {
        var axe = PlayerService.Instance?.Axe;
        if (axe is null || !axe.ActiveSelf) return;
        _collectorColldier?.SetActive(speed != 0);
    }

    public void DeactiveWoodCollector() => _collectorColldier?.SetActive(false);

    private void BothOff()
    {
        _collectorColldier?.SetActive(false);
        _dangerDetector?.SetActive(false);
    }

    private void BothOn()
    {
        _collectorColldier?.SetActive(true);
        _dangerDetector?.SetActive(true);
    }

    private void GetSpeed(float v)
    {
        speed = v;
        var hub = PlayerService.Instance;
        if (v > 0)
        {
            hub?.EnemyDistanceController?.ResetAllEnemies();
            _dangerDetector?.SetActive(false);
            return;
        }
        if (hub?.Torch is { ActiveSelf: true } || hub?.Wood is { ActiveSelf: true }) return;
        _dangerDetector?.SetActive(true);
    }
}
