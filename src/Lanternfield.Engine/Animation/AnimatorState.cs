namespace Lanternfield.Engine.Animation;

/// <summary>A call made when playback crosses <see cref="NormalizedTime"/> (0..1) of its state's clip.</summary>
public readonly record struct AnimatorEvent(float NormalizedTime, Action Action);

/// <summary>One state of an <see cref="AnimatorGraph"/>: a clip of fixed length and the events on it.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorEvent> _events = new(2);

    internal AnimatorState(int index, string name, float clipLength, string? speedParameter, bool loop, float speed)
    {
        Index = index;
        Name = name;
        ClipLength = clipLength;
        SpeedParameter = speedParameter;
        Loop = loop;
        Speed = speed;
    }

    public int Index { get; }

    public string Name { get; }

    /// <summary>Seconds per play of the clip at speed 1.</summary>
    public float ClipLength { get; }

    /// <summary>A float parameter multiplying the playback speed; null plays at <see cref="Speed"/>.</summary>
    public string? SpeedParameter { get; }

    /// <summary>Looping clips wrap to 0; the others stop at 1 until the state is left.</summary>
    public bool Loop { get; }

    /// <summary>A fixed playback speed factor.</summary>
    public float Speed { get; }

    /// <summary>The events, sorted by time.</summary>
    public IReadOnlyList<AnimatorEvent> Events => _events;

    internal List<AnimatorEvent> EventList => _events;

    internal void AddEvent(AnimatorEvent e)
    {
        int i = _events.Count;
        while (i > 0 && _events[i - 1].NormalizedTime > e.NormalizedTime) i--;
        _events.Insert(i, e);
    }

    public override string ToString() => Name;
}
