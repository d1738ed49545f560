/*
 * Checks where the tutorial's step banner lies and whether its text fits, in a wide and a tall
 * window. The first test measures the banner of a running TutorialFarm in screen pixels; the
 * second calls the font fitting directly with widths of its own.
 */
using Lanternfield.Engine.UI;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Tests.Layout;
using Lanternfield.Game.Tutorial;

namespace Lanternfield.Game.Tests.Tutorial;

/// <summary>The step banner on the HUD at the desktop window's two shapes.</summary>
public class TutorialBannerTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_banner_sits_on_screen_clear_of_the_corner_counters_and_the_longest_text_fits(int width, int height)
    {
        using var f = new TutorialFarm(stagesDone: 4);   // the longest text is shown
        // Set after the farm has started, so the layout has to follow a change of size.
        f.World.ScreenWidth = width;
        f.World.ScreenHeight = height;
        // The step's target and arrow by the player, so the banner keeps its own place.
        KeepVisibleTests.AimTargetAt(f, new System.Numerics.Vector2(width * 0.5f, height * 0.5f));

        // Slot 9 belongs to the step reached with four stages done; the slot's parent is the strip
        // measured here.
        var strip = f.Machine._bgImage[9]!.Transform.Parent!.SceneObject;
        var banner = RectTransform.Of(strip).ScreenRect;
        Assert.True(banner.X >= 0 && banner.Y >= 0 && banner.Max.X <= width && banner.Max.Y <= height, $"banner {banner} off a {width}×{height} screen");
        foreach (var chip in new[] { "Counters", "Backpack" })
        {
            var r = RectTransform.Of(f.Find("HUD Panel").Transform.Find(chip)!.SceneObject).ScreenRect;
            // Rectangles overlap only if they do so on both axes; edges that merely touch do not
            // count.
            bool overlap = banner.X < r.Max.X && r.X < banner.Max.X && banner.Y < r.Max.Y && r.Y < banner.Max.Y;
            Assert.False(overlap, $"banner {banner} covers {chip} {r}");
        }
        // Top half, and a text of at least 18 px that the width holds.
        Assert.True(banner.Y > height * 0.5f);
        var label = f.Machine.M_StepLabel!;
        Assert.Equal(FarmTutorialWiring.StepTexts[9], label.Text);
        // The font size is in canvas units, so it is multiplied by this scale before it is
        // compared with pixels.
        float scale = RectTransform.Of(strip).Canvas!.ScaleFactor;
        Assert.True(label.FontSize * scale >= 18f, $"font {label.FontSize * scale} px");
        Assert.True(TextMetrics.Width(label.Text, label.FontSize * scale) <= banner.Width);
    }

    [Fact]
    public void Short_texts_get_the_largest_font_and_long_ones_shrink_to_fit()
    {
        Assert.Equal(TutorialBannerLayout.MaxFont, TutorialBannerLayout.FitFont("Upgrade your torch", 1000f));
        float font = TutorialBannerLayout.FitFont(FarmTutorialWiring.StepTexts[9], 1000f);
        Assert.True(font < TutorialBannerLayout.MaxFont);
        Assert.True(TextMetrics.Width(FarmTutorialWiring.StepTexts[9], font) <= 1000f);
        // Empty text has no width to shrink for, so even 10 units leave it the largest font.
        Assert.Equal(TutorialBannerLayout.MaxFont, TutorialBannerLayout.FitFont("", 10f));
    }
}
