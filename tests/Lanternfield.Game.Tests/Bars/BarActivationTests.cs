/*
 * Checks the stand-still trigger, which fills a bar while the stick rests, runs its actions when
 * the bar is full and cancels on a push. A BarFixture per test supplies the stick value, the clock
 * and a count of the bar's completions. By default a checker keeps asking for activation, so fills
 * repeat. With checking: false the test calls CheckActivation once itself and can study a single
 * fill.
 */
using System.Numerics;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Tests.Bars;

public class BarActivationTests
{
    [Fact]
    public void StandingStillRepeatsTheActionAboutOnceASecond()
    {
        using var f = new BarFixture();

        f.Seconds(2.5f);

        // Fills end at roughly 1 s and 2 s, so 2.5 s leaves two actions and a third fill about
        // half done.
        Assert.Equal(2, f.Actions);
        Assert.True(f.Activation.IsFilling);
        Assert.InRange(f.Fill, 0.4f, 0.6f);
        Assert.True(f.Bar.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The limit sits between 0.05 and 0.1 on either axis, and a push of exactly 0.1 already
    /// cancels.
    /// </summary>
    public static TheoryData<Vector3, bool> Pushes => new()
    {
        { new Vector3(0.05f, 0f, 0f), false },
        { new Vector3(0f, 0f, -0.05f), false },
        { new Vector3(0.1f, 0f, 0f), true },
        { new Vector3(0f, 0f, 0.1f), true },
        { new Vector3(0.7f, 0f, 0.7f), true },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void AStickPushOfAtLeastOneTenthCancelsAndHidesTheBar(Vector3 push, bool cancels)
    {
        using var f = new BarFixture();
        f.Seconds(0.5f);
        float before = f.Fill;

        f.Stick = push;
        // That makes 2.0 s in all; one action is expected for a small push because a cycle lasts
        // slightly over a second, so the second fill is not yet done.
        f.Seconds(1.5f);

        if (cancels)
        {
            Assert.Equal(0, f.Actions);
            Assert.False(f.Activation.IsFilling);
            Assert.Equal(0f, f.Fill);
            Assert.False(f.Bar.SceneObject.ActiveSelf);
        }
        else
        {
            Assert.True(before > 0.4f);
            Assert.Equal(1, f.Actions);
            Assert.True(f.Bar.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void AfterACancelRestingTheStickStartsAFreshFullSecond()
    {
        using var f = new BarFixture();
        f.Seconds(0.9f);
        f.Stick = Vector3.UnitX;
        f.Seconds(0.1f);
        f.Stick = Vector3.Zero;

        // Kept progress would have completed here, with 0.9 s before the push and 0.9 s after it;
        // the action has to wait until 1.1 s after the release.
        f.Seconds(0.9f);
        Assert.Equal(0, f.Actions);
        Assert.True(f.Bar.SceneObject.ActiveSelf);

        f.Seconds(0.2f);
        Assert.Equal(1, f.Actions);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void AnActionRemovedWithResetActionDoesNotRun(bool reset, int expectedRuns)
    {
        using var f = new BarFixture();
        int runs = 0;
        Action action = () => runs++;
        f.Activation.AddAction(action);
        if (reset) f.Activation.ResetAction(action);

        f.Seconds(1.1f);

        // ResetAction stops the action from running but leaves the AddedAction reference in place,
        // and the bar's own completion still counts once.
        Assert.Same(action, f.Activation.AddedAction);
        Assert.Equal(expectedRuns, runs);
        Assert.Equal(1, f.Actions);
    }

    [Fact]
    public void AFillRunsItsActionsBeforeItsOwnReset()
    {
        using var f = new BarFixture(checking: false);
        var seen = new List<bool>();
        f.Activation.AddAction(() => seen.Add(f.Activation.IsFilling));
        f.Activation.CheckActivation();

        f.Seconds(1.05f);

        // The owner's action sees the fill still in progress; the bar then clears itself.
        Assert.Equal([true], seen);
        Assert.False(f.Activation.IsFilling);
        Assert.Equal(0f, f.Fill);
    }

    [Fact]
    public void AFillStartedByAnOwnerThatStopsCheckingStillCompletes()
    {
        using var f = new BarFixture(checking: false);
        f.Activation.CheckActivation();
        f.Seconds(0.5f);
        f.Stick = Vector3.UnitX;   // unseen: nobody checks any more

        f.Seconds(0.6f);

        // The push goes unread because nothing calls CheckActivation again, so the fill completes
        // within 0.5 + 0.6 = 1.1 s.
        Assert.Equal(1, f.Actions);
    }
}
