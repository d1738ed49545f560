/*
 * Runs a farm at several window sizes, overwrites the goal label's text and measures the chip
 * behind it in screen pixels. Font size and padding are in canvas units, so both are multiplied by
 * the canvas scale before they are compared with the chip's rectangle.
 */
using Lanternfield.Engine.UI;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Tests.Tutorial;

namespace Lanternfield.Game.Tests.Interface;

/// <summary>The round goal's text stands on a chip of its own, wide enough for whatever goal a level sets.</summary>
public class GoalChipTests
{
    [Theory]
    [InlineData("Goal 0/3", 1280, 720)]
    [InlineData("Goal 0/3", 720, 1280)]
    [InlineData("Goal 0/3", 640, 360)]
    [InlineData("Goal 117/250", 1280, 720)]
    [InlineData("Goal 117/250", 640, 360)]
    public void The_chip_backs_the_whole_text_and_stays_centred_between_the_corner_chips(string text, int width, int height)
    {
        using var f = new TutorialFarm(stagesDone: 9);
        f.World.ScreenWidth = width;
        f.World.ScreenHeight = height;
        var hud = f.Find("HUD Panel").Transform;
        var chipObject = hud.Find(FarmInterfaceWiring.GoalLabelName)!.SceneObject;
        var label = chipObject.GetComponentInChildren<UIText>()!;
        label.Text = text;
        // The size and the text are set after the farm is built, so frames have to run before the
        // rectangles are read.
        f.Run.Step(2);

        var chip = chipObject.GetComponent<UIImage>()!;
        Assert.True(chip.Color.A >= 0.5f, "the chip is dark enough to read white text over the farm");
        var box = RectTransform.Of(chipObject).ScreenRect;
        float scale = RectTransform.Of(chipObject).Canvas!.ScaleFactor;
        float ink = TextMetrics.Width(text, label.FontSize * scale);
        // The chip needs 12 canvas units of padding on each side, so a scale of 0.5 adds 12 px to
        // the ink.
        Assert.True(box.Width >= ink + 2f * 12f * scale, $"chip {box.Width:0} px for text {ink:0} px at {width}x{height}");
        Assert.Equal(box, RectTransform.Of(label.SceneObject).ScreenRect);

        var counters = RectTransform.Of(hud.Find("Counters")!.SceneObject).ScreenRect;
        var backpack = RectTransform.Of(hud.Find("Backpack")!.SceneObject).ScreenRect;
        // The target is the middle of the gap between the two chips, not of the screen, within 1
        // px.
        Assert.Equal((counters.Max.X + backpack.X) * 0.5f, box.Center.X, 1f);
    }
}
