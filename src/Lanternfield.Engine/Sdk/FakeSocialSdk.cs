namespace Lanternfield.Engine.Sdk;

/// <summary>
/// Social SDK stand-in that finishes initialising <see cref="FramesToInitialize"/> ticks after the first
/// <see cref="Init"/> (at once for 0, never for a negative count), then runs the waiting callbacks.
/// Keeps every call in memory and, when given a log file, appends it there too.
/// </summary>
public sealed class FakeSocialSdk(int framesToInitialize = 2, JsonLinesSdkLog? file = null) : ISocialSdk, ISdkFrameTick
{
    public const string SdkName = "social";

    private readonly List<Action> _waiting = new();
    private bool _initialized;
    private bool _initStarted;
    private int _framesLeft;

    public int FramesToInitialize { get; } = framesToInitialize;

    /// <summary>Calls made, in order; is-initialised queries are only counted, since they are polled every frame.</summary>
    public List<SdkCall> Calls { get; } = new();

    public int IsInitializedQueries { get; private set; }

    /// <summary>App activations reported before initialising finished; the real SDK drops those.</summary>
    public int ActivationsBeforeInit { get; private set; }

    /// <summary>Ticks seen so far, and the tick at which initialising finished.</summary>
    public int Ticks { get; private set; }

    public int? InitializedAtTick { get; private set; }

    public bool IsInitialized
    {
        get
        {
            IsInitializedQueries++;
            return _initialized;
        }
    }

    public void Init(Action? onInitialized = null)
    {
        Record(new SdkCall("Init"));
        if (_initialized)
        {
            onInitialized?.Invoke();
            return;
        }
        if (onInitialized != null) _waiting.Add(onInitialized);
        if (_initStarted) return;
        _initStarted = true;
        _framesLeft = FramesToInitialize;
        if (FramesToInitialize == 0) Complete();
    }

    public void ActivateApp()
    {
        if (!_initialized) ActivationsBeforeInit++;
        Record(new SdkCall("ActivateApp"));
    }

    public void Tick()
    {
        Ticks++;
        if (!_initStarted || _initialized || FramesToInitialize < 0) return;
        if (--_framesLeft <= 0) Complete();
    }

    private void Complete()
    {
        _initialized = true;
        InitializedAtTick = Ticks;
        file?.Append(SdkName, new SdkCall("Initialized"));
        // Copy first: a callback may call Init again.
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var callback in waiting) callback();
    }

    private void Record(SdkCall call)
    {
        Calls.Add(call);
        file?.Append(SdkName, call);
    }
}
