/*
 * Checks the path from canvas units to screen pixels: the canvas scale first, then anchors, pivot,
 * offsets, parent scale and rotation, and last the draw commands that result. The tests build a
 * small hierarchy in a UiTestWorld and read back ScreenRect, raycasts or the draw list. Expected
 * values are pixels with y growing upwards, so they hold only for the screen size given to Create.
 */
using System.Numerics;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.UI;
using static Lanternfield.Engine.Tests.UI.UiTestWorld;

namespace Lanternfield.Engine.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// Width ratio is w / 1080 and height ratio h / 1920, blended as logarithms. At 1280×720 with
    /// match 0.5 that is sqrt(1.1852 × 0.375) = 2/3, where a plain average would give 0.78. Match 0
    /// uses the width alone and match 1 the height alone.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 2f / 3f)]
    [InlineData(720, 1280, 0.5f, 2f / 3f)]
    [InlineData(2160, 3840, 0.5f, 2f)]
    [InlineData(1280, 720, 0f, 1280f / 1080f)]
    [InlineData(1280, 720, 1f, 720f / 1920f)]
    public void ScaleFactorBlendsWidthAndHeightOnALogScale(int w, int h, float match, float expected)
    {
        using var world = Create(w, h);
        var canvas = Canvas();
        canvas.MatchWidthOrHeight = match;

        Assert.Equal(expected, canvas.ScaleFactor, 4);
    }

    [Fact]
    public void ScaleFactorFollowsAResizedWindow()
    {
        using var world = Create(1280, 720);
        var canvas = Canvas();
        var rt = Image("Bar", canvas.Transform, 0, 0, 300, 150).RectTransform;

        // 300 units × 2/3 = 200 px. After the resize the scale is 2, so the same bar reads 600 px
        // with no step in between: the rectangle must not be cached across a change of screen
        // size.
        Assert.Equal(200f, rt.ScreenRect.Width, 3);
        world.ScreenWidth = 2160;
        world.ScreenHeight = 3840;
        Assert.Equal(600f, rt.ScreenRect.Width, 3);
    }

    // Screen 1080×1920 so a canvas unit is one pixel.
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 1080f, 1920f)]
    [InlineData(0.5f, 0f, 0.5f, 0f, 0.5f, 0f, 0f, 50f, 200f, 100f, 440f, 50f, 200f, 100f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 100f, 970f, 1810f, 100f, 100f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, -40f, 80f, 20f, 1840f, 1040f, 80f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, -30f, 10f, 540f, 955f, 0f, 10f)]
    public void ScreenRectFollowsAnchorsPivotAndOffsets(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float width, float height)
    {
        // SizeDelta is added to the span between the anchors. In the fourth case the anchors span
        // 1080, so -40 gives a width of 1040, centred by the pivot at x = 540 - 520 = 20. In the
        // last case the anchors meet, so a width of -30 is clamped to 0 and x stays at 540.
        using var world = Create();
        var rt = new SceneObject("E", Canvas().Transform).AddComponent<RectTransform>();
        rt.AnchorMin = new(minX, minY);
        rt.AnchorMax = new(maxX, maxY);
        rt.Pivot = new(pivotX, pivotY);
        rt.AnchoredPosition = new(posX, posY);
        rt.SizeDelta = new(sizeX, sizeY);

        var r = rt.ScreenRect;

        Assert.Equal(new UiRect(x, y, width, height), r);
    }

    [Fact]
    public void ChildrenLayOutInsideTheirParentAndTakeItsScale()
    {
        using var world = Create(1280, 720);
        var parent = Image("Panel", Canvas().Transform, 300, 150, 600, 600);
        var child = new SceneObject("Child", parent.Transform).AddComponent<RectTransform>();
        child.Stretch();
        child.SizeDelta = new(-60, -60);

        // The panel covers 200,100 to 600,500 in pixels. The stretched child loses 30 units on
        // each side, which is 20 px, leaving 360 px from 220,120.
        Assert.Equal(new UiRect(220f, 120f, 360f, 360f), Round(child.ScreenRect));

        // Scale about the parent's pivot (its bottom-left corner here).
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // Halving about 200,100 shrinks the child's 20 px inset to 10 and its side to 180.
        Assert.Equal(new UiRect(210f, 110f, 180f, 180f), Round(child.ScreenRect));
        Assert.True(child.ContainsScreenPoint(new Vector2(300, 200)));
        // This point lies inside the child's unscaled rectangle, so it shows that hit testing uses
        // the parent's scale too.
        Assert.False(child.ContainsScreenPoint(new Vector2(400, 400)));
    }

    [Fact]
    public void LocalRotationTurnsTheDrawnRectangleAndItsHitArea()
    {
        using var world = Create();
        var image = Image("Needle", Canvas().Transform, 500, 900, 200, 20);
        var rt = image.RectTransform;
        // Moving the pivot to the centre needs a new position as well: 600,910 keeps the image
        // over the same 500..700 by 900..920 area, now turning about its middle.
        rt.Pivot = new(0.5f, 0.5f);
        rt.AnchoredPosition = new(600, 910);
        image.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        var draws = new List<UiDrawCommand>();
        world.Ui.BuildDrawList(draws);

        Assert.Equal(90f, draws[0].Rotation, 3);
        // The command keeps the unrotated size and carries the angle separately, while ScreenRect
        // is the upright box around the turned shape: 20 wide, 200 high, from 590,810.
        Assert.Equal(new Vector2(200, 20), draws[0].Size);
        Assert.Equal(new UiRect(590f, 810f, 20f, 200f), Round(rt.ScreenRect));
        Assert.Same(image, world.Ui.Raycast(new Vector2(600, 990)));
        // 690,910 was inside the image before it was turned, so a hit test that ignored rotation
        // would find it.
        Assert.Null(world.Ui.Raycast(new Vector2(690, 910)));
    }

    [Fact]
    public void DrawListIsDepthFirstInSiblingOrderWithClampedColours()
    {
        using var world = Create();
        var canvas = Canvas();
        var back = Image("Back", canvas.Transform, 0, 0, 1080, 1920);
        // Out-of-range channels on purpose: 255 and 2 must come out as 1, and -1 as 0.
        back.Color = new Color(255f, 0.5f, -1f, 2f);
        var bar = Image("Bar", back.Transform, 10, 10, 400, 40);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.25f;
        var label = new SceneObject("Label", bar.Transform).AddComponent<UIText>();
        label.Text = "12";
        label.FontSize = 40;
        var hidden = Image("Hidden", canvas.Transform, 0, 0, 10, 10);
        hidden.SceneObject.SetActive(false);
        var coin = Image("Coin", canvas.Transform, 0, 0, 64, 64);
        coin.Sprite = "coin";
        var ring = Image("Ring", canvas.Transform, 0, 0, 64, 64);
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 3f;

        var draws = new List<UiDrawCommand>();
        world.Ui.BuildDrawList(draws);

        // Back, its child bar and the bar's label come before the later siblings coin and ring.
        // The inactive image adds no command, and a sprite turns a rectangle into an icon.
        Assert.Equal(new[] { UiDrawKind.Rect, UiDrawKind.HorizontalFill, UiDrawKind.Text, UiDrawKind.Icon, UiDrawKind.RadialFill },
            draws.Select(d => d.Kind).ToArray());
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), draws[0].Color);
        Assert.Equal(0.25f, draws[1].Fill);
        Assert.Equal("12", draws[2].Text);
        Assert.Equal("coin", draws[3].Icon);
        Assert.Equal(1f, draws[4].Fill);
    }

    [Fact]
    public void TextAndSizesScaleWithTheCanvas()
    {
        using var world = Create(1280, 720);
        var label = new SceneObject("Label", Canvas().Transform).AddComponent<UIText>();
        label.Text = "Coins";
        label.FontSize = 60;

        var draws = new List<UiDrawCommand>();
        world.Ui.BuildDrawList(draws);

        Assert.Equal(40f, draws[0].FontSize, 3);
        // No size was set on the label, so this also pins the default of 100 × 100 units.
        Assert.Equal(new Vector2(100, 100) * (2f / 3f), draws[0].Size);
    }

    /// <summary>
    /// Scales such as 2/3 leave small float errors, which would break the exact UiRect comparison.
    /// </summary>
    private static UiRect Round(UiRect r) =>
        new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
