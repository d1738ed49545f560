namespace Lanternfield.Engine.Sdk;

/// <summary>
/// Analytics and social stand-ins of the world. Both default to in-memory recorders; the host may set others
/// (<see cref="UseLocalFiles"/> for the JSON-lines logs). <see cref="Tick"/> runs once per frame.
/// </summary>
public sealed class SdkServices
{
    private IAnalyticsSdk _analytics = new RecordingAnalytics();
    private ISocialSdk _social = new FakeSocialSdk();

    internal SdkServices(World world) { _ = world; }

    public IAnalyticsSdk Analytics
    {
        get => _analytics;
        set => _analytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    public ISocialSdk Social
    {
        get => _social;
        set => _social = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Lets stand-ins that work over frames advance; the world calls it once per frame.</summary>
    public void Tick()
    {
        if (_analytics is ISdkFrameTick analytics) analytics.Tick();
        if (_social is ISdkFrameTick social) social.Tick();
    }

    /// <summary>Records to <c>analytics.jsonl</c> and <c>social.jsonl</c> in <paramref name="directory"/>.</summary>
    public void UseLocalFiles(string directory, ILogSink? log = null, int socialFramesToInitialize = 2)
    {
        Analytics = new RecordingAnalytics(new JsonLinesSdkLog(Path.Combine(directory, JsonLinesSdkLog.AnalyticsFileName), log));
        Social = new FakeSocialSdk(socialFramesToInitialize, new JsonLinesSdkLog(Path.Combine(directory, JsonLinesSdkLog.SocialFileName), log));
    }
}
