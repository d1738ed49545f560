namespace Lanternfield.Game.Utilities;

/// <summary>
/// Calls wired up when the scene is built (a target's operation, with a fixed argument if it takes one);
/// <see cref="Invoke"/> makes them in list order. An empty list does nothing.
/// </summary>
public sealed class EventList
{
    private readonly List<Action> _calls = new(2);

    public int Count => _calls.Count;

    public EventList Add(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _calls.Add(call);
        return this;
    }

    /// <summary>A call with a fixed argument, set once at wiring time.</summary>
    public EventList Add<T>(Action<T> call, T argument)
    {
        ArgumentNullException.ThrowIfNull(call);
        _calls.Add(() => call(argument));
        return this;
    }

    public void Clear() => _calls.Clear();

    public void Invoke()
    {
        // Counted at the start: a call that adds to the list runs its addition next time.
        int n = _calls.Count;
        for (int i = 0; i < n && i < _calls.Count; i++) _calls[i]();
    }
}
