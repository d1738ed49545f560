/*
 * Checks the time-driven helpers that advance with the world's steps: LerpValue, Waiter, the
 * Updater event and the waits used by routines. WithUpdater supplies the scene with the Updater
 * these tests rely on; a test then arms a helper, steps the world a counted number of times and
 * compares the calls received. A default step is a sixtieth of a second, and the waiter tests use
 * steps of 0.25 because their sums are exact in floating point.
 */
using Lanternfield.Engine;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Tests.Frame;

public class TimingTests
{
    private static FrameTestWorld WithUpdater() =>
        new(_ => new SceneObject("updater").AddComponent<Updater>());

    [Fact]
    public void LerpRisesOverTwoSecondsToExactlyTheEndThenCompletesOnce()
    {
        using var t = WithUpdater();
        var events = new List<string>();
        var values = new List<float>();
        var lerp = new LerpValue();
        lerp.SetProperties(0f, 10f, 2f, v => { values.Add(v); events.Add("v"); }, () => events.Add("done"));

        // 120 steps cover the two seconds exactly; the 30 further steps would reveal late values
        // or a second completion.
        t.Step(120);
        t.Step(30);

        Assert.Equal(120, values.Count);
        Assert.Equal(10f, values[^1]);
        // The first step already moves the value by one part in 120, about 0.083, so the start
        // value itself is not reported.
        Assert.Equal(10f / 120f, values[0], 1e-3f);
        for (int i = 1; i < values.Count; i++) Assert.True(values[i] > values[i - 1]);
        Assert.Equal("done", events[^1]);
        Assert.Single(events, e => e == "done");
        Assert.False(lerp.IsRunning);
    }

    [Fact]
    public void RestartStopsTheOldRunWithoutCompletingIt()
    {
        using var t = WithUpdater();
        var values = new List<float>();
        var completions = new List<string>();
        var lerp = new LerpValue();
        lerp.SetProperties(0f, 10f, 1f, values.Add, () => completions.Add("old"));
        t.Step(10);

        // Only values from the second run should be counted, so those of the first ten steps are
        // dropped.
        values.Clear();
        lerp.SetProperties(100f, 50f, 0.5f, values.Add, () => completions.Add("new"));
        t.Step(60);

        Assert.Equal(["new"], completions);
        // The new run takes 30 steps from 100 down to 50, so its first value is about 98.33. A
        // value from the old run would be far lower.
        Assert.InRange(values[0], 98f, 100f);
        Assert.Equal(50f, values[^1]);
        Assert.Equal(30, values.Count);
    }

    [Fact]
    public void CancelledLerpReportsNothingMore()
    {
        using var t = WithUpdater();
        int calls = 0, completions = 0;
        var lerp = new LerpValue();
        lerp.SetProperties(0f, 1f, 1f, _ => calls++, () => completions++);
        t.Step(5);

        lerp.CancelLerp();
        t.Step(120);

        // Five steps gave five values; cancelling adds neither a final value nor a completion.
        Assert.Equal(5, calls);
        Assert.Equal(0, completions);
    }

    /// <summary>
    /// Zero and negative durations are tried with time running and stopped, because a lerp that
    /// only waited for elapsed time would never end at scale 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(-1f, 1f)]
    public void LerpWithoutDurationEndsAtTheFirstStep(float duration, float timeScale)
    {
        using var t = WithUpdater();
        Time.TimeScale = timeScale;
        var values = new List<float>();
        int completions = 0;
        new LerpValue().SetProperties(3f, 7f, duration, values.Add, () => completions++);

        // Three steps are taken but one value is expected: the end value arrives at the first step
        // and the lerp is then finished.
        t.Step(3);

        Assert.Equal([7f], values);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void LerpStandsStillAtTimeScaleZero()
    {
        using var t = WithUpdater();
        var values = new List<float>();
        new LerpValue().SetProperties(0f, 1f, 1f, values.Add, null);
        Time.TimeScale = 0f;

        t.Step(100);

        // A stopped clock does not stop the callbacks: the start value is reported at every step.
        Assert.Equal(100, values.Count);
        Assert.All(values, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void WaiterFiresOnceInTheFirstStepPastItsDuration()
    {
        using var t = WithUpdater();
        int fired = 0;
        var waiter = new Waiter();
        waiter.SetValues(3f, () => fired++);

        // Twelve steps add up to exactly 3 seconds, which is not yet past the duration; the
        // thirteenth reaches 3.25 and fires.
        t.Step(12, 0.25f);
        Assert.Equal(0, fired);
        t.Step(1, 0.25f);
        Assert.Equal(1, fired);
        t.Step(100, 0.25f);
        Assert.Equal(1, fired);
        Assert.False(waiter.IsArmed);
    }

    [Fact]
    public void ArmingAgainReplacesDurationAndCallback()
    {
        using var t = WithUpdater();
        var fired = new List<string>();
        var waiter = new Waiter();
        waiter.SetValues(1f, () => fired.Add("first"));
        // Half a second passes on the first countdown before it is replaced.
        t.Step(2, 0.25f);

        waiter.SetValues(2f, () => fired.Add("second"));
        // Eight steps make exactly 2 seconds on the new countdown. Had the earlier half second
        // carried over, it would have fired by now.
        t.Step(8, 0.25f);
        Assert.Empty(fired);
        t.Step(1, 0.25f);
        Assert.Equal(["second"], fired);
    }

    [Fact]
    public void CallbackThatArmsAgainKeepsTheNewCountdown()
    {
        using var t = WithUpdater();
        int fired = 0;
        var waiter = new Waiter();
        void Fire()
        {
            fired++;
            // Arming from inside the callback must survive the waiter's own clean-up after firing.
            // The limit of three ends the chain well within the 50 steps.
            if (fired < 3) waiter.SetValues(1f, Fire);
        }
        waiter.SetValues(1f, Fire);

        t.Step(50, 0.25f);

        Assert.Equal(3, fired);
    }

    [Fact]
    public void CancelledWaiterNeverFires()
    {
        using var t = WithUpdater();
        int fired = 0;
        var waiter = new Waiter();
        waiter.SetValues(0.5f, () => fired++);

        waiter.CancelWait();
        t.Step(20, 0.25f);

        Assert.Equal(0, fired);
    }

    [Fact]
    public void PumpRunsHandlersTakenAtTheStartOfThePass()
    {
        using var t = WithUpdater();
        var ran = new List<string>();
        void Late() => ran.Add("late");
        void Removed() => ran.Add("removed");
        void First()
        {
            ran.Add("first");
            // The count is 1 only on the first pass, so the handlers are edited once.
            if (ran.Count == 1)
            {
                Updater.OnUpdate += Late;
                Updater.OnUpdate -= Removed;
            }
        }
        Updater.OnUpdate += First;
        Updater.OnUpdate += Removed;

        t.Step();
        // Removed still runs and Late does not, because the edits apply from the next pass.
        Assert.Equal(["first", "removed"], ran);
        t.Step();
        Assert.Equal(["first", "removed", "first", "late"], ran);
    }

    [Fact]
    public void RealTimeWaitKeepsRunningWhenGameTimeStops()
    {
        Updater host = null!;
        using var t = new FrameTestWorld(_ => host = new SceneObject("host").AddComponent<Updater>());
        var resumed = new List<string>();
        // Notes its name once the wait is over, so the list shows which routines got past their
        // wait.
        IEnumerator<IWait?> After(IWait wait, string name)
        {
            yield return wait;
            resumed.Add(name);
        }
        Time.TimeScale = 0f;
        host.StartRoutine(After(Delays.halfSecondReal, "real"));
        host.StartRoutine(After(Delays.halfSecond, "game"));

        // Game time stands still throughout, so only the routine waiting on real time can resume.
        t.Step(60);

        Assert.Equal(["real"], resumed);
    }
}
