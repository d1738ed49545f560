/*
 * Checks the easing formulas for each member of Ease. Curves supplies all but Punch to two
 * theories, which test the ends and the symmetry between In, Out and InOut forms. Punch has its
 * own test, as it returns to 0 instead of ending at 1.
 */
using Lanternfield.Engine.Tweening;

namespace Lanternfield.Engine.Tests.Tweening;

public class EasingTests
{
    public static TheoryData<Ease> Curves()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
            if (e != Ease.Punch) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(Curves))]
    public void Curve_starts_at_0_ends_at_1_and_has_no_jump_at_either_end(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // The formula itself must approach the ends; the exact ends alone would hide a wrong curve.
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
        // Times outside 0 to 1 must be clamped, not extrapolated.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    [Theory]
    [MemberData(nameof(Curves))]
    public void In_and_out_mirror_each_other_and_in_out_passes_the_middle(Ease ease)
    {
        string name = ease.ToString();
        // InOut is tested first because those names also start with "In". Out curves pass through
        // without a check here, as each is compared when its In partner runs.
        if (name.StartsWith("InOut", StringComparison.Ordinal))
        {
            Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 3);
            for (float t = 0.05f; t < 1f; t += 0.1f)
                Assert.InRange(Easing.Evaluate(ease, t) - (1f - Easing.Evaluate(ease, 1f - t)), -1e-4f, 1e-4f);
        }
        else if (name.StartsWith("In", StringComparison.Ordinal))
        {
            // Builds the partner's name, so "InSine" gives "OutSine". An In curve without an Out
            // partner makes Parse throw.
            var outEase = Enum.Parse<Ease>("Out" + name[2..]);
            for (float t = 0.05f; t < 1f; t += 0.1f)
                Assert.InRange(Easing.Evaluate(ease, t) - (1f - Easing.Evaluate(outEase, 1f - t)), -1e-4f, 1e-4f);
        }
    }

    [Fact]
    public void Punch_rises_toward_the_target_swings_back_and_settles_at_the_start()
    {
        Assert.Equal(0f, Easing.Evaluate(Ease.Punch, 0f));
        Assert.Equal(0f, Easing.Evaluate(Ease.Punch, 1f));
        float max = 0, min = 0;
        // 0.005 steps are fine enough to catch the peak, which must come close to 1 without
        // passing it.
        for (float t = 0; t <= 1f; t += 0.005f)
        {
            float v = Easing.Evaluate(Ease.Punch, t);
            max = MathF.Max(max, v);
            min = MathF.Min(min, v);
        }
        Assert.InRange(max, 0.9f, 1f);
        Assert.True(min < -0.5f);
        // Without elasticity it never swings past the start.
        for (float t = 0; t <= 1f; t += 0.005f) Assert.True(Easing.Punch(t, 10, 0f) >= 0f);
    }
}
