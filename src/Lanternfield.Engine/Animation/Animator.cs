namespace Lanternfield.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorGraph"/> on scaled time, after tweens each frame: first it takes at
/// most one transition whose bool condition holds, then advances the current clip and calls every
/// clip event that playback crossed, once per loop and in time order. Entering a state restarts its
/// clip at 0; a speed of 0 holds the clip still and calls nothing. Parameters are read by name; one
/// that was never set reads the graph's default, or 0 / false. Re-enabling the component restarts
/// the default state; the parameters keep their values.
/// </summary>
public sealed class Animator : Behaviour
{
    // Cap on loops whose events are played in one frame, in case of a huge speed.
    private const int MaxLoopsPerFrame = 64;

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private AnimatorGraph? _graph;
    private AnimatorState? _state;
    private float _time;
    private int _loop;
    private int _entries;

    /// <summary>Setting a graph enters its default state.</summary>
    public AnimatorGraph? Graph
    {
        get => _graph;
        set
        {
            _graph = value;
            Enter(value?.DefaultState);
        }
    }

    /// <summary>Overall playback speed factor.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorState? CurrentState => _state;

    /// <summary>Empty without a graph.</summary>
    public string CurrentStateName => _state?.Name ?? "";

    /// <summary>Position in the current clip, 0..1.</summary>
    public float NormalizedTime => _time;

    /// <summary>Completed loops since the current state was entered.</summary>
    public int LoopCount => _loop;

    public AnimatorPose Pose => new(CurrentStateName, _time, _loop, GetFloat(_graph?.PoseParameter ?? "Speed"));

    public bool IsInState(string name) => _state is not null && string.Equals(_state.Name, name, StringComparison.Ordinal);

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name)
    {
        if (_floats.TryGetValue(name, out var v)) return v;
        return _graph is not null && _graph.TryGetFloatDefault(name, out v) ? v : 0f;
    }

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name)
    {
        if (_bools.TryGetValue(name, out var v)) return v;
        return _graph is not null && _graph.TryGetBoolDefault(name, out v) && v;
    }

    /// <summary>Enters <paramref name="state"/> at the start of its clip; an unknown name does nothing.</summary>
    public void Play(string state)
    {
        var s = _graph?.FindState(state);
        if (s is not null) Enter(s);
    }

    protected internal override void OnEnable() => Enter(_graph?.DefaultState);

    internal override void SystemUpdate()
    {
        if (_graph is null || _state is null) return;
        TakeTransition(_graph);
        Advance(World.Current.Clock.DeltaTime);
    }

    private void TakeTransition(AnimatorGraph graph)
    {
        var transitions = graph.TransitionList;
        int from = _state!.Index;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.From != from || GetBool(t.Parameter) != t.Value) continue;
            Enter(graph.States[t.To]);
            return;
        }
    }

    private void Enter(AnimatorState? state)
    {
        _state = state;
        _time = 0f;
        _loop = 0;
        _entries++;
    }

    private float PlaybackRate(AnimatorState s)
    {
        float speed = Speed * s.Speed * (s.SpeedParameter is null ? 1f : GetFloat(s.SpeedParameter));
        return speed > 0f && !float.IsInfinity(speed) ? speed / s.ClipLength : 0f;   // no reverse playback
    }

    private void Advance(float dt)
    {
        var s = _state!;
        float step = dt * PlaybackRate(s);
        if (!(step > 0f)) return;
        float prev = _time;
        float cur = prev + step;

        if (!s.Loop)
        {
            if (prev >= 1f) return;
            bool end = cur >= 1f;
            _time = end ? 1f : cur;
            Fire(s, prev, _time, end);
            return;
        }

        int wraps = (int)MathF.Floor(cur);
        _time = cur - wraps;
        _loop += wraps;
        int fired = Math.Min(wraps, MaxLoopsPerFrame);
        for (int k = 0; k <= fired; k++)
        {
            float lo = k == 0 ? prev : 0f;
            float hi = k == wraps ? _time : 1f;
            if (!Fire(s, lo, hi, false)) return;
        }
    }

    /// <summary>Calls the events in [lo, hi), or [lo, hi] at the end of a one-shot clip. False once an event changed the state.</summary>
    private bool Fire(AnimatorState s, float lo, float hi, bool inclusiveEnd)
    {
        var events = s.EventList;
        int entries = _entries;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            float at = e.NormalizedTime;
            if (at < lo || at > hi || (at == hi && !inclusiveEnd)) continue;
            try { e.Action(); }
            catch (Exception ex) { World.Current.ReportException(ex, this); }
            if (!IsAlive || entries != _entries) return false;
        }
        return true;
    }
}
