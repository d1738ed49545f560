namespace Lanternfield.Engine.Animation;

/// <summary>
/// The states, transitions and parameter defaults an <see cref="Animator"/> plays, built in code:
/// <code>
/// new AnimatorGraph()
///     .AddState("Locomotion", 1f, speedParameter: "Speed")
///     .AddState("Attack", 0.6f, speedParameter: "MultiplierAttack")
///     .DefineFloat("MultiplierAttack", 1f)
///     .AddTransition("Locomotion", "Attack", when: "Attack", equals: true)
///     .AddTransition("Attack", "Locomotion", when: "Attack", equals: false)
///     .AddEvent("Attack", 0.5f, hub.ActivateHammerCollider);
/// </code>
/// The first state added is the default state. Transitions are instant and tried in the order added.
/// </summary>
public sealed class AnimatorGraph
{
    private readonly List<AnimatorState> _states = new(4);
    private readonly List<AnimatorTransition> _transitions = new(4);
    private readonly Dictionary<string, float> _floatDefaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _boolDefaults = new(StringComparer.Ordinal);

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>The float parameter reported in <see cref="AnimatorPose.Speed"/>.</summary>
    public string PoseParameter { get; set; } = "Speed";

    public AnimatorState? DefaultState => _states.Count > 0 ? _states[0] : null;

    /// <param name="clipLength">Seconds per play at speed 1; must be positive.</param>
    /// <param name="speedParameter">A float parameter multiplying the playback speed.</param>
    /// <param name="speed">A fixed playback speed factor.</param>
    public AnimatorGraph AddState(string name, float clipLength, string? speedParameter = null, bool loop = true, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(clipLength > 0f) || float.IsInfinity(clipLength))
            throw new ArgumentOutOfRangeException(nameof(clipLength), clipLength, "A clip needs a positive length.");
        if (FindState(name) is not null) throw new ArgumentException($"State '{name}' already exists.", nameof(name));
        _states.Add(new AnimatorState(_states.Count, name, clipLength, speedParameter, loop, speed));
        return this;
    }

    /// <summary>Calls <paramref name="action"/> when playback of <paramref name="state"/> crosses <paramref name="normalizedTime"/> (clamped to 0..1).</summary>
    public AnimatorGraph AddEvent(string state, float normalizedTime, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var s = RequireState(state);
        float at = float.IsNaN(normalizedTime) ? 0f : MathUtil.Clamp01(normalizedTime);
        if (s.Loop && at >= 1f) at = 0f;   // a loop's end is the start of its next play
        s.AddEvent(new AnimatorEvent(at, action));
        return this;
    }

    public AnimatorGraph AddTransition(string from, string to, string when, bool equals = true)
    {
        ArgumentNullException.ThrowIfNull(when);
        _transitions.Add(new AnimatorTransition(RequireState(from).Index, RequireState(to).Index, when, equals));
        return this;
    }

    /// <summary>The value a float parameter reads until it is set.</summary>
    public AnimatorGraph DefineFloat(string name, float defaultValue)
    {
        _floatDefaults[name] = defaultValue;
        return this;
    }

    /// <summary>The value a bool parameter reads until it is set.</summary>
    public AnimatorGraph DefineBool(string name, bool defaultValue)
    {
        _boolDefaults[name] = defaultValue;
        return this;
    }

    public AnimatorState? FindState(string name)
    {
        for (int i = 0; i < _states.Count; i++)
            if (string.Equals(_states[i].Name, name, StringComparison.Ordinal)) return _states[i];
        return null;
    }

    internal List<AnimatorTransition> TransitionList => _transitions;

    internal bool TryGetFloatDefault(string name, out float value) => _floatDefaults.TryGetValue(name, out value);

    internal bool TryGetBoolDefault(string name, out bool value) => _boolDefaults.TryGetValue(name, out value);

    private AnimatorState RequireState(string name) =>
        FindState(name) ?? throw new ArgumentException($"No state named '{name}'.", nameof(name));
}
