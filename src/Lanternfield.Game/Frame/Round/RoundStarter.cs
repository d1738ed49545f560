using Lanternfield.Engine;

namespace Lanternfield.Game.Frame;

/// <summary>
/// Runs the scene's round-start operations once, when the game-started event is first raised:
/// slot by slot in ascending order, and within a slot in registration order.
/// </summary>
[CreationOrder(ServiceOrder.Round)]
public sealed class RoundStarter : Behaviour
{
    private const int SlotCount = 6;

    private readonly List<Action>[] _slots = new List<Action>[SlotCount];
    private GameEvents? _events;
    private bool _ran;

    /// <summary>The round events to follow; when unset, the registry's are used.</summary>
    public GameEvents? gameEvents;

    public bool HasRun => _ran;

    public RoundStarter()
    {
        for (int i = 0; i < SlotCount; i++) _slots[i] = new List<Action>();
    }

    protected override void Awake()
    {
        _events = gameEvents;
        if (_events is null && GameFlowService.Exists) _events = GameFlowService.Instance!.gameEvents;
        if (_events is null)
        {
            Log.Error("RoundStarter: no GameEvents to follow; the round-start operations will not run");
            return;
        }
        _events.OnGameStarted += RunRoundStart;
    }

    /// <summary>Adds <paramref name="operation"/> to <paramref name="slot"/>.</summary>
    public void Register(RoundStartSlot slot, Action operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        int index = (int)slot - 1;
        if ((uint)index >= SlotCount) throw new ArgumentOutOfRangeException(nameof(slot), slot, null);
        if (_ran) Log.Warning($"RoundStarter: {slot} operation registered after the round started; it will not run");
        _slots[index].Add(operation);
    }

    private void RunRoundStart()
    {
        if (_ran) return;
        _ran = true;
        for (int s = 0; s < SlotCount; s++)
        {
            var list = _slots[s];
            for (int i = 0; i < list.Count; i++) list[i]();
        }
    }
}
