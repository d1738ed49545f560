/*
 * Checks how the loading bar's fill follows its target: at one full bar per real second, up or
 * down, and from empty whenever the panel is shown. Build makes a panel with a horizontal fill
 * image and a UiLoading that drives it. Tests set the target, step frames and read the fill.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Tests.Frame;

namespace Lanternfield.Game.Tests.Loading;

public sealed class UiLoadingTests
{
    private static (FrameTestWorld T, UiLoading Ui) Build()
    {
        // Assigned inside the scene delegate, which has run by the time the FrameTestWorld
        // constructor returns.
        UiLoading ui = null!;
        var t = new FrameTestWorld(_ =>
        {
            var panel = new SceneObject("LoadingPanel");
            panel.AddComponent<Canvas>();
            var fill = panel.AddComponent(new UIImage { FillMethod = FillMethod.Horizontal });
            ui = panel.AddComponent(new UiLoading { loadingFillImg = fill });
        });
        return (t, ui);
    }

    [Fact]
    public void AJumpFromATenthToNineTenthsTakesAboutEightTenthsOfARealSecond()
    {
        var (t, ui) = Build();
        using var _ = t;
        // With game time stopped, the bar can move only by real time.
        Time.TimeScale = 0f;
        ui.targetLoadingFillAmount = 0.1f;
        t.Step(8);
        Assert.Equal(0.1f, ui.loadingFillImg.FillAmount);

        ui.targetLoadingFillAmount = 0.9f;
        // 47 frames of 1/60 s add about 0.78 to 0.1, giving 0.88. Two more pass the 0.8 s needed,
        // and the fill stops at 0.9 exactly.
        t.Step(47);
        Assert.InRange(ui.loadingFillImg.FillAmount, 0.85f, 0.89f);
        t.Step(2);
        Assert.Equal(0.9f, ui.loadingFillImg.FillAmount);
    }

    [Fact]
    public void ALowerTargetIsFollowedDownAtTheSameRate()
    {
        var (t, ui) = Build();
        using var _ = t;
        ui.targetLoadingFillAmount = 1f;
        t.Step(70);
        ui.targetLoadingFillAmount = 0.5f;
        // 15 frames are a quarter of a second, so the fill drops from 1 to about 0.75 and is still
        // on its way to 0.5.
        t.Step(15);
        Assert.InRange(ui.loadingFillImg.FillAmount, 0.74f, 0.76f);
    }

    [Fact]
    public void AShownPanelStartsFromAnEmptyBar()
    {
        var (t, ui) = Build();
        using var _ = t;
        ui.targetLoadingFillAmount = 1f;
        t.Step(70);
        Assert.Equal(1f, ui.loadingFillImg.FillAmount);

        ui.SceneObject.SetActive(false);
        ui.SceneObject.SetActive(true);

        Assert.Equal(0f, ui.loadingFillImg.FillAmount);
        Assert.Equal(0f, ui.targetLoadingFillAmount);
    }
}
