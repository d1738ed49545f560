/*
 * Moves the tutorial's target to chosen places on the screen and checks that the HUD gives way to
 * it. AimTargetAt finds the ground under a screen point, puts the target and its arrow there and
 * steps the farm so the layout can follow; the tests then read the blocks' screen rectangles. The
 * remaining tests check that the kept spot covers both target and arrow, and that the tutorial
 * banner stays readable in a small window.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Interface;
using Lanternfield.Game.Tests.Tutorial;
using Lanternfield.Game.Tutorial;

namespace Lanternfield.Game.Tests.Layout;

/// <summary>The HUD's blocks move out of the way of the tutorial's target and come back once it has gone.</summary>
public class KeepVisibleTests
{
    /// <summary>The ground point seen at <paramref name="screen"/>.</summary>
    private static Vector3 GroundAt(Vector2 screen)
    {
        var ray = Camera.Main!.ScreenPointToRay(screen);
        // Solves Origin.Y + t * Direction.Y = 0 for the ground plane: from a height of 10 with a
        // direction Y of -0.5, t is 20. The ray must not be level, or there is no such point.
        float t = -ray.Origin.Y / ray.Direction.Y;
        return ray.Origin + ray.Direction * t;
    }

    /// <summary>Moves the step's target, and its arrow with it as the steps do, to the ground seen at <paramref name="screen"/>.</summary>
    internal static void AimTargetAt(TutorialFarm f, Vector2 screen)
    {
        var ground = GroundAt(screen);
        // Needs a running tutorial step that has a target; the tests get one by starting with four
        // stages done.
        f.Machine.IndicatorPointer!.target!.Transform.Position = ground;
        f.Machine.PlaceArrow(ground + f.Machine.Offset);
        f.Run.Step(3);
    }

    /// <summary>
    /// The names are looked up as children of the HUD panel, so renaming one there breaks its
    /// cases.
    /// </summary>
    public static TheoryData<string, int, int> Blocks => new()
    {
        { "Tutorial", 1280, 720 },
        { "Tutorial", 720, 1280 },
        { "Counters", 1280, 720 },
        { "Counters", 720, 1280 },
        { "Backpack", 720, 1280 },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void A_block_over_the_target_moves_to_the_bottom_edge_and_returns_when_its_place_is_free(string block, int width, int height)
    {
        using var f = new TutorialFarm(stagesDone: 4);
        f.World.ScreenWidth = width;
        f.World.ScreenHeight = height;
        // Parks the target in the middle first, so that home is measured at the new window size
        // with the block in its usual place.
        AimTargetAt(f, new Vector2(width * 0.5f, height * 0.5f));
        // The character's model has a "Backpack" too: look under the HUD.
        var blockObject = f.Find("HUD Panel").Transform.Find(block)!.SceneObject;
        var rect = RectTransform.Of(blockObject);
        var home = rect.ScreenRect;
        Assert.True(home.Center.Y > height * 0.5f, $"{block} starts at the top");

        AimTargetAt(f, home.Center);
        var moved = rect.ScreenRect;
        // Screen Y counts up from the bottom, so a centre below half the height is in the lower
        // half.
        Assert.True(moved.Center.Y < height * 0.5f, $"{block} stayed at {moved} over the target");
        Assert.True(KeepVisible.Instance!.TryGetSpot(1, out var target));
        Assert.False(moved.Overlaps(target, 0f));
        // Nothing it moved onto is covered either.
        var others = new List<UiRect>();
        // The block itself is left out, since it would overlap its own rectangle.
        f.World.Ui.CollectBlocks(others, except: blockObject);
        Assert.All(others, o => Assert.False(o.Overlaps(moved), $"{block} {moved} lands on {o}"));

        AimTargetAt(f, new Vector2(width * 0.5f, height * 0.5f));
        // Compared without tolerance: the block must return to exactly where it was.
        Assert.Equal(home, rect.ScreenRect);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_kept_spot_reaches_from_the_target_up_to_the_arrow_over_it(int width, int height)
    {
        using var f = new TutorialFarm(stagesDone: 4);
        f.World.ScreenWidth = width;
        f.World.ScreenHeight = height;
        f.Run.Step(3);
        var arrow = f.Machine.Arrow!;
        // The arrow must be showing, or the spot would have no arrow to reach up to.
        Assert.True(arrow.ActiveInHierarchy);
        Assert.True(KeepVisible.Instance!.TryGetSpot(1, out var spot));
        Assert.True(KeepVisible.TryGetTarget(f.Machine, out var target));
        var cam = Camera.Main!;
        var ground = cam.WorldToScreenPoint(target);
        var tip = cam.WorldToScreenPoint(arrow.Transform.Position);
        Assert.True(spot.Contains(new Vector2(ground.X, ground.Y)), $"{spot} misses the target at {ground}");
        Assert.True(spot.Contains(new Vector2(tip.X, tip.Y)), $"{spot} misses the arrow at {tip}");
    }

    [Fact]
    public void The_banner_keeps_its_font_readable_on_the_smallest_window()
    {
        using var f = new TutorialFarm(stagesDone: 4);
        f.World.ScreenWidth = 640;
        f.World.ScreenHeight = 360;
        f.Run.Step(3);
        var label = f.Machine.M_StepLabel!;
        float px = label.FontSize * RectTransform.Of(label.SceneObject).Canvas!.ScaleFactor;
        // The 0.01 px only absorbs float rounding in the product of font size and canvas scale.
        Assert.True(px >= TutorialBannerLayout.MinFontPx - 0.01f, $"{px} px");
        // Keeping the font large must not push the text out of its box, so its width is measured
        // at that same pixel size.
        Assert.True(TextMetrics.Width(label.Text, px) <= RectTransform.Of(label.SceneObject).ScreenRect.Width);
    }
}
