using Lanternfield.Engine;

namespace Lanternfield.Game.Frame;

/// <summary>One-shot countdown over scaled game time, driven by <see cref="Updater"/>.</summary>
public sealed class Waiter
{
    private readonly Action _wait;

    private float _timer;
    private float _duration;
    private Action? _caller;

    public Waiter() => _wait = Wait;

    public bool IsArmed { get; private set; }

    /// <summary>Seconds left before the call, 0 when not armed.</summary>
    public float Remaining => IsArmed ? MathF.Max(0f, _timer) : 0f;

    public void SetValues(float duratrion, Action? caller)
    {
        CancelWait();
        Updater.OnUpdate += _wait;
        IsArmed = true;
        _caller = caller;
        _timer = _duration = duratrion;
    }

    public void CancelWait()
    {
        Updater.OnUpdate -= _wait;
        IsArmed = false;
    }

    public void Wait()
    {
        _timer -= Time.DeltaTime;
        if (_timer >= 0) return;
        _timer = _duration;
        // Disarm before raising, so a caller that re-arms keeps its new countdown.
        CancelWait();
        _caller?.Invoke();
    }
}
