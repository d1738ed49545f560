/*
 * Drives the bar's animation directly, without the stand-still checker. SetValues takes the full
 * value and then the current one, Lerp changes the current value by a damage amount over a
 * duration, and Cancel stops the run. The fixture counts completions in Actions, so the tests can
 * tell a finished run from a replaced or cancelled one.
 */
namespace Lanternfield.Game.Tests.Bars;

public class BarControllerTests
{
    [Fact]
    public void GaugeGlidesFromWhereItIsToEachNewTarget()
    {
        using var f = new BarFixture(checking: false);
        var fills = new List<float>();
        f.Bar.SetValues(100f, 0f);

        f.Bar.Lerp(-10f, 0.1f, () => fills.Add(f.Fill));
        f.Seconds(0.1f);
        // Damage of -10 on a full value of 100 raises the health from 0 to 10, which is a fill of
        // 0.1.
        Assert.Equal(0.1f, f.Fill, 1e-5f);
        Assert.Equal(10f, f.Bar.UiHealth, 1e-3f);
        Assert.Equal(1, f.Actions);

        f.Bar.Lerp(-10f, 0.1f, null);
        f.Seconds(0.1f);
        Assert.Equal(0.2f, f.Fill, 1e-5f);
        Assert.Equal(2, f.Actions);

        // Replaced half-way: the first run raises no completion, the second starts where the bar stands.
        f.Bar.Lerp(-10f, 0.1f, null);
        f.Seconds(0.05f);
        float midway = f.Fill;
        f.Bar.Lerp(-10f, 0.1f, () => fills.Add(f.Fill));
        f.Seconds(0.2f);

        // The interrupted run was going from 0.2 to 0.3, so its halfway fill must lie strictly
        // inside that span.
        Assert.InRange(midway, 0.21f, 0.29f);
        Assert.Equal(0.4f, f.Fill, 1e-5f);
        Assert.Equal(3, f.Actions);
        // Four calls of -10 give 40 although the third was cut short: its change to Health stays,
        // and just its completion is lost, hence three actions.
        Assert.Equal(40f, f.Bar.Health, 1e-3f);
        for (int i = 1; i < fills.Count; i++) Assert.True(fills[i] >= fills[i - 1]);
    }

    [Fact]
    public void NegativeDamageFillsAndPositiveDrains()
    {
        using var f = new BarFixture(checking: false);
        f.Bar.SetValues(90f, 90f);

        f.Bar.Lerp(30f, 0.2f, null);
        f.Seconds(0.3f);

        // 90 - 30 = 60, and 60 of 90 is two thirds.
        Assert.Equal(2f / 3f, f.Fill, 1e-5f);
        Assert.Equal(60f, f.Bar.UiHealth, 1e-3f);
    }

    [Fact]
    public void CancelStopsTheAnimationWithoutCompletion()
    {
        using var f = new BarFixture(checking: false);
        f.Bar.Cancel();   // no interpolator yet: nothing to stop
        f.Bar.SetValues(1f, 0f);
        f.Bar.Lerp(-1f, 1f, null);
        f.Seconds(0.5f);
        float held = f.Fill;

        f.Bar.Cancel();
        f.Seconds(1f);

        // Compared without tolerance, since a stopped bar must not move at all.
        Assert.Equal(held, f.Fill);
        Assert.Equal(0, f.Actions);
    }

    [Fact]
    public void LerpWithoutSetValuesAnimatesFromTheSceneValues()
    {
        using var f = new BarFixture(checking: false);
        // Sets the fields directly in place of SetValues; 4 - 1 = 3, and 3 of 4 gives the expected
        // 0.75.
        f.Bar._maxHealth = 4f;
        f.Bar.Health = 4f;

        f.Bar.Lerp(1f, 0.1f, null);
        f.Seconds(0.2f);

        Assert.NotNull(f.Bar.lerp);
        Assert.Equal(0.75f, f.Fill, 1e-5f);
        Assert.Equal(1, f.Actions);
    }

    [Fact]
    public void AZeroFullValueShowsAnEmptyBar()
    {
        using var f = new BarFixture(checking: false);
        // Dividing by this full value would give a non-finite fill, so the bar must show 0 and
        // still report completion.
        f.Bar.SetValues(0f, 0f);

        f.Bar.Lerp(-1f, 0.1f, null);
        f.Seconds(0.05f);
        Assert.Equal(0f, f.Fill);
        f.Seconds(0.1f);

        Assert.Equal(0f, f.Fill);
        Assert.True(float.IsFinite(f.Bar.UiHealth));
        Assert.Equal(1, f.Actions);
    }

    [Fact]
    public void SetValuesDuringARunStopsTheOldRun()
    {
        using var f = new BarFixture(checking: false);
        f.Bar.SetValues(1f, 0f);
        f.Bar.Lerp(-1f, 1f, null);
        f.Seconds(0.5f);

        // The old run had 0.5 s left, so it would have completed during the following second if it
        // were still alive.
        f.Bar.SetValues(1f, 0f);
        f.Seconds(1f);

        Assert.Equal(0, f.Actions);
    }
}
