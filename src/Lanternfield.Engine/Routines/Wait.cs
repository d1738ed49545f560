namespace Lanternfield.Engine;

public enum WaitKind
{
    NextFrame,
    Seconds,
    RealSeconds,
    NextPhysicsStep,
    EndOfFrame,
    Until,
    Async,
}

/// <summary>
/// What a routine waits for. Waits hold no progress of their own, so one instance can be yielded by
/// many routines at once; the runner keeps each routine's deadline.
/// </summary>
public interface IWait
{
    WaitKind Kind { get; }
}

/// <summary>A wait that completes when an operation reports done (a scene load).</summary>
public interface IAsyncWait : IWait
{
    bool IsDone { get; }
}

public sealed class SecondsWait(float seconds, bool realTime) : IWait
{
    public float Seconds { get; } = seconds;
    public WaitKind Kind { get; } = realTime ? WaitKind.RealSeconds : WaitKind.Seconds;
}

public sealed class UntilWait(Func<bool> predicate) : IWait
{
    public Func<bool> Predicate { get; } = predicate;
    public WaitKind Kind => WaitKind.Until;
}

internal sealed class MarkerWait(WaitKind kind) : IWait
{
    public WaitKind Kind { get; } = kind;
}

public static class Wait
{
    /// <summary>Scaled game seconds; stops at a time scale of 0.</summary>
    public static IWait Seconds(float seconds) => new SecondsWait(seconds, realTime: false);

    /// <summary>Real seconds, unaffected by the time scale.</summary>
    public static IWait RealSeconds(float seconds) => new SecondsWait(seconds, realTime: true);

    public static IWait Until(Func<bool> predicate) => new UntilWait(predicate);

    public static readonly IWait NextPhysicsStep = new MarkerWait(WaitKind.NextPhysicsStep);

    public static readonly IWait EndOfFrame = new MarkerWait(WaitKind.EndOfFrame);

    /// <summary>Same as yielding null.</summary>
    public static readonly IWait NextFrame = new MarkerWait(WaitKind.NextFrame);
}
