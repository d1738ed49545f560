/*
 * Checks when the Facebook tracker initialises the social SDK and when it reports an app
 * activation. The tests run an SdkWorld whose single scene adds the tracker, with a fake SDK that
 * becomes ready after a chosen number of frames, and then count the recorded calls. A resume
 * reports at once when the SDK is ready and is otherwise held until it is.
 */
using Lanternfield.Engine;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Tests.Analytics;

public sealed class FacebookTrackerTests
{
    /// <summary>
    /// A count of -1 gives an SDK that does not become ready at all.
    /// </summary>
    private static SdkWorld WithTracker(int framesToInitialize) =>
        new([_ => new SceneObject("Social").AddComponent<FacebookTracker>()], framesToInitialize);

    private static void PauseAndResume(SdkWorld w)
    {
        w.World.SetApplicationPaused(true);
        w.World.SetApplicationPaused(false);
    }

    [Fact]
    public void InitialisesOnceAtCreationAndReportsActivationAtOnceOnAResumeAfterward()
    {
        using var w = WithTracker(5);
        var tracker = FacebookTracker.instance!;
        Assert.True(tracker.initCalled);
        Assert.True(tracker.SceneObject.KeepAcrossLoads);
        Assert.Equal(1, w.Calls("Init"));

        w.Step(5);
        Assert.Equal(5, w.Social.InitializedAtTick);
        Assert.Equal(0, w.Calls("ActivateApp"));

        PauseAndResume(w);

        Assert.Equal(1, w.Calls("ActivateApp"));
        Assert.Equal(1, w.Calls("Init"));
        Assert.Equal(1, w.Log.Count(LogLevel.Info, "True"));
        Assert.Equal(1, w.Log.Count(LogLevel.Info, "False"));
    }

    [Fact]
    public void ResumingBeforeTheSdkIsReadyReportsOneActivationWhenItIs()
    {
        using var w = WithTracker(10);
        w.Step(2);
        PauseAndResume(w);
        w.Step();
        PauseAndResume(w);
        Assert.Equal(0, w.Calls("ActivateApp"));

        // By now 2 + 1 + 12 = 15 frames have run, past the 10 needed. The two early resumes merge
        // into one activation.
        w.Step(12);

        Assert.Equal(1, w.Calls("ActivateApp"));
        Assert.Equal(0, w.Social.ActivationsBeforeInit);
        Assert.Equal(1, w.Calls("Init"));
    }

    [Fact]
    public void AnSdkThatNeverInitialisesNeverGetsAnActivation()
    {
        using var w = WithTracker(-1);
        PauseAndResume(w);

        w.Step(120);

        Assert.Equal(0, w.Calls("ActivateApp"));
        Assert.Equal(1, w.Calls("Init"));
    }

    [Fact]
    public void ASecondTrackerRemovesItsObjectAndTheFirstStaysTheInstance()
    {
        using var w = WithTracker(0);
        var first = FacebookTracker.instance!;

        var other = new SceneObject("Social 2");
        other.AddComponent<FacebookTracker>();

        // The duplicate takes its whole SceneObject with it, not just the component.
        Assert.False(other.IsAlive);
        Assert.Same(first, FacebookTracker.instance);
        // Already initialised: the duplicate asks for nothing.
        Assert.Equal(1, w.Calls("Init"));
    }
}
