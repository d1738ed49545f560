using Lanternfield.Engine;

namespace Lanternfield.Bench.Scene;

/// <summary>
/// Keeps one routine alive forever that waits on every kind of wait in turn, and a scheduled call that
/// books itself again. Waits and delegates are made once and shared, as game code should.
/// </summary>
internal sealed class Pulser : Behaviour
{
    private static readonly IWait s_quarterSecond = Wait.Seconds(0.25f);
    private static readonly IWait s_realTenth = Wait.RealSeconds(0.1f);

    private IWait _untilEven = null!;
    private Action _scheduled = null!;

    public int Pulses { get; private set; }

    protected override void Awake()
    {
        _untilEven = Wait.Until(IsEvenFrame);
        _scheduled = OnScheduled;
    }

    protected override void Start()
    {
        StartRoutine(Run());
        Schedule(_scheduled, 0.5f);
    }

    private static bool IsEvenFrame() => (Time.FrameCount & 1) == 0;

    private void OnScheduled()
    {
        Pulses++;
        Schedule(_scheduled, 0.5f);
    }

    private IEnumerator<IWait?> Run()
    {
        while (true)
        {
            yield return s_quarterSecond;
            Pulses++;
            yield return null;
            yield return Wait.NextPhysicsStep;
            yield return _untilEven;
            yield return s_realTenth;
            yield return Wait.EndOfFrame;
        }
    }
}
