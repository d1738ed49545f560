using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Randomness;
using Lanternfield.Engine.Scenes;
using Lanternfield.Engine.Sdk;

namespace Lanternfield.Engine.Tests.Sdk;

public class SdkStandInTests
{
    private static World NewWorld() =>
        new(BuildSettings.Of(new DelegateScene("s", _ => { })), new InMemoryPreferenceStore(), new SeededRandom(1), new MemoryLogSink());

    [Fact]
    public void RecordingAnalyticsKeepsEveryCallInOrder()
    {
        var analytics = new RecordingAnalytics();
        analytics.Initialize();
        analytics.Progression(ProgressionStatus.Start, "Level_3loop_2");
        analytics.Progression(ProgressionStatus.Complete, "axe4");
        analytics.Progression(ProgressionStatus.Fail, "Level_1loop_0");

        Assert.True(analytics.Initialized);
        Assert.Equal(
            [
                new SdkCall("Initialize"),
                new SdkCall("Progression", ProgressionStatus.Start, "Level_3loop_2"),
                new SdkCall("Progression", ProgressionStatus.Complete, "axe4"),
                new SdkCall("Progression", ProgressionStatus.Fail, "Level_1loop_0"),
            ],
            analytics.Calls);
    }

    [Fact]
    public void ALongSessionKeepsTheLatestCallsInOrderCountsThemAllAndStopsAllocating()
    {
        var analytics = new RecordingAnalytics();
        analytics.Initialize();
        // The strings are made up front, and the loop below fills the recorder to capacity, so the
        // measured loop shows only what recording itself allocates.
        string[] texts = Enumerable.Range(0, 1000).Select(i => "TruckFulled_" + i).ToArray();
        for (int i = 0; i < RecordingAnalytics.RecentCapacity; i++) analytics.Progression(ProgressionStatus.Complete, texts[i]);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = RecordingAnalytics.RecentCapacity; i < texts.Length; i++) analytics.Progression(ProgressionStatus.Complete, texts[i]);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Initialize counts too, giving 1001 in total, though it has long been pushed out of the
        // recent calls.
        Assert.Equal(texts.Length + 1, analytics.TotalCalls);
        Assert.Equal(RecordingAnalytics.RecentCapacity, analytics.Calls.Count);
        Assert.Equal(texts[^RecordingAnalytics.RecentCapacity..], analytics.Calls.Select(c => c.Text!));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void SocialFinishesInitialisingAfterItsFramesAndCallsBackOnce(int frames)
    {
        var social = new FakeSocialSdk(frames);
        social.Tick(); // ticks before Init do not count
        int callbacks = 0;
        // With 0 frames the loop below is skipped, so Init itself must finish and call back before
        // it returns.
        social.Init(() => callbacks++);

        for (int i = 0; i < frames; i++)
        {
            Assert.False(social.IsInitialized);
            Assert.Equal(0, callbacks);
            social.Tick();
        }

        Assert.True(social.IsInitialized);
        Assert.Equal(1, callbacks);
        // The tick before Init doesn't shorten the wait but does count in the tick number: with 3
        // frames, initialisation comes at tick 4.
        Assert.Equal(1 + frames, social.InitializedAtTick);
        for (int i = 0; i < 5; i++) social.Tick();
        Assert.Equal(1, callbacks);
    }

    [Fact]
    public void SecondInitDoesNotRestartTheCountdownAndLateCallbacksRunAtOnce()
    {
        var social = new FakeSocialSdk(2);
        var order = new List<string>();
        social.Init(() => order.Add("first"));
        social.Tick();
        social.Init(() => order.Add("second"));
        // This is the second tick since the first Init. Had the second Init restarted the count,
        // one more would be needed.
        social.Tick();
        Assert.True(social.IsInitialized);
        Assert.Equal(["first", "second"], order);

        social.Init(() => order.Add("late"));
        Assert.Equal(["first", "second", "late"], order);
        Assert.Equal(3, social.Calls.Count(c => c.Method == "Init"));
    }

    [Fact]
    public void ANegativeFrameCountNeverInitialisesAndActivationsBeforeInitAreCounted()
    {
        var social = new FakeSocialSdk(-1);
        social.Init();
        for (int i = 0; i < 100; i++) social.Tick();
        social.ActivateApp();

        Assert.False(social.IsInitialized);
        Assert.Equal(1, social.ActivationsBeforeInit);
        // The one query is the IsInitialized read two lines up, so another read before this point
        // would change the count.
        Assert.Equal(1, social.IsInitializedQueries);
        // No "Initialized" entry appears, as the wait never ended.
        Assert.Equal([new SdkCall("Init"), new SdkCall("ActivateApp")], social.Calls);
    }

    [Fact]
    public void TheWorldStartsWithRecordersAndTicksTheSocialStandIn()
    {
        using var world = NewWorld();
        Assert.IsType<RecordingAnalytics>(world.Sdk.Analytics);
        Assert.IsType<FakeSocialSdk>(world.Sdk.Social);

        var social = new FakeSocialSdk(2);
        world.Sdk.Social = social;
        // Init goes to the new instance directly, while the ticks go through the world, so this
        // passes only if the world ticks whichever SDK is set now.
        social.Init();
        world.Sdk.Tick();
        world.Sdk.Tick();
        Assert.True(social.IsInitialized);
        Assert.Throws<ArgumentNullException>(() => world.Sdk.Analytics = null!);
    }

    [Fact]
    public void TickingDoesNotAllocate()
    {
        using var world = NewWorld();
        world.Sdk.Social.Init();
        // Initialisation starts and a first tick runs before measuring, which keeps one-time costs
        // out of the count.
        world.Sdk.Tick();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) world.Sdk.Tick();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
