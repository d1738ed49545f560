namespace Lanternfield.Engine.Tweening;

/// <summary>
/// A started tween. Every setter returns the handle so calls chain. Once the tween has completed or
/// was cancelled (or its owner destroyed), the handle is stale: setters do nothing and
/// <see cref="IsActive"/> is false, even after the pooled tween is reused by another.
/// </summary>
public readonly struct TweenHandle
{
    private readonly TweenInstance? _tween;
    private readonly int _generation;

    internal TweenHandle(TweenInstance tween)
    {
        _tween = tween;
        _generation = tween.Generation;
    }

    public bool IsActive => _tween is not null && _tween.Generation == _generation && _tween.Active;

    private TweenInstance? Live => IsActive ? _tween : null;

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } t) t.Ease = ease;
        return this;
    }

    /// <summary>
    /// Plays back and forth. <paramref name="loops"/> counts one-way legs: 2 goes there and back and
    /// ends at the start, 3 ends at the target; −1 (or any negative) never ends and never completes.
    /// On the way back the easing curve is played in reverse.
    /// </summary>
    public TweenHandle SetPingPong(int loops = -1)
    {
        if (Live is { } t) t.Legs = loops < 0 ? -1 : Math.Max(1, loops);
        return this;
    }

    /// <summary>Runs on real time, so it keeps going at a time scale of 0.</summary>
    public TweenHandle SetIgnoreTimeScale(bool ignore = true)
    {
        if (Live is { } t) t.IgnoreTimeScale = ignore;
        return this;
    }

    /// <summary>
    /// Called after every step with the tweened number for value tweens and the eased fraction of the
    /// way (0 at the start, 1 at the target) for the others. Replaces an earlier one.
    /// </summary>
    public TweenHandle OnUpdate(Action<float> onUpdate)
    {
        if (Live is { } t) t.Updated = onUpdate;
        return this;
    }

    /// <summary>Called once, after the step that reached the end value. Never called for a cancelled tween.</summary>
    public TweenHandle OnComplete(Action onComplete)
    {
        if (Live is { } t) t.Completed = onComplete;
        return this;
    }

    /// <summary>Waits this many seconds (on the tween's own clock) before starting; the start value is read then.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } t) t.Delay = float.IsNaN(seconds) || seconds < 0 ? 0 : seconds;
        return this;
    }

    /// <summary>Stops the tween where it is, without completion.</summary>
    public void Cancel()
    {
        if (Live is { } t) TweenRunner.Kill(t);
    }
}
