namespace Lanternfield.Engine.Sdk;

/// <summary>
/// Keeps the latest analytics calls in memory (the oldest leave past <see cref="RecentCapacity"/>, so a long
/// session holds a fixed amount) and, when given a log file, appends every call there too.
/// </summary>
public sealed class RecordingAnalytics(JsonLinesSdkLog? file = null) : IAnalyticsSdk
{
    public const string SdkName = "analytics";

    /// <summary>Calls kept in <see cref="Calls"/>; hours of deliveries and upgrades.</summary>
    public const int RecentCapacity = 256;

    /// <summary>The latest calls, oldest first; at most <see cref="RecentCapacity"/>.</summary>
    public List<SdkCall> Calls { get; } = new(RecentCapacity);

    /// <summary>Every call made, those no longer in <see cref="Calls"/> included.</summary>
    public long TotalCalls { get; private set; }

    public bool Initialized { get; private set; }

    public void Initialize()
    {
        Initialized = true;
        Record(new SdkCall("Initialize"));
    }

    public void Progression(ProgressionStatus status, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Record(new SdkCall("Progression", status, text));
    }

    private void Record(SdkCall call)
    {
        // Shifting a full list is a copy, not an allocation, and calls come a few a minute.
        if (Calls.Count >= RecentCapacity) Calls.RemoveRange(0, Calls.Count - RecentCapacity + 1);
        Calls.Add(call);
        TotalCalls++;
        file?.Append(SdkName, call);
    }
}
