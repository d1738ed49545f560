namespace Lanternfield.Engine.Sdk;

/// <summary>Keeps every analytics call in memory and, when given a log file, appends it there too.</summary>
public sealed class RecordingAnalytics(JsonLinesSdkLog? file = null) : IAnalyticsSdk
{
    public const string SdkName = "analytics";

    public List<SdkCall> Calls { get; } = new();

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
        Calls.Add(call);
        file?.Append(SdkName, call);
    }
}
