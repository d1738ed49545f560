using Lanternfield.Engine;

namespace Lanternfield.Game.Frame;

/// <summary>
/// Interpolates a value over scaled game time, driven by <see cref="Updater"/>. The first report is one
/// frame in; the last reports exactly the end value, in the same step as the completion.
/// </summary>
public sealed class LerpValue
{
    private readonly Action _tick;

    private float _duration;
    private float _startTime;
    // Accumulated in double so that a run of equal frames sums to its duration without float drift.
    private double _currentTime;
    private float _startValue;
    private float _endValue;
    private Action<float>? _action;
    private Action? _complete;

    public LerpValue() => _tick = Tick;

    public bool IsRunning { get; private set; }

    public void SetProperties(float startValue, float endValue, float duration, Action<float>? caller, Action? Complete)
    {
        CancelLerp();
        _complete = Complete;
        _startValue = startValue;
        _endValue = endValue;
        _action = caller;
        _duration = duration;
        _startTime = Time.GameTime;
        _currentTime = _startTime;
        Updater.OnUpdate += _tick;
        IsRunning = true;
    }

    public void CancelLerp()
    {
        Updater.OnUpdate -= _tick;
        IsRunning = false;
    }

    private void Tick()
    {
        _currentTime += Time.DeltaTime;
        // A zero or negative duration is over at the first step, whatever the frame time.
        float p = _duration > 0 ? (float)((_currentTime - _startTime) / _duration) : 1f;
        bool done = p >= 1f;
        float value = done ? _endValue : _startValue + Math.Clamp(p, 0f, 1f) * (_endValue - _startValue);
        _action?.Invoke(value);
        if (!done) return;
        CancelLerp();
        _complete?.Invoke();
    }
}
