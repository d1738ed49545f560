/*
 * Exercises the shop's small animated pieces: counting labels, the sliding toggle, button
 * placement, picture loops and scale pulses. Tests build their objects by hand in a world that
 * holds an Updater, start an animation, then step frames and sample the visible value. Step counts
 * are set a little beyond the animation's length, so 0.2 s, which is 12 frames, gets 15 or more.
 * Several tests interrupt a running animation and then wait past its normal end to show that it no
 * longer writes.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Tweening;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Interface;
using Lanternfield.Game.Tests.Frame;

namespace Lanternfield.Game.Tests.Widgets;

public class ShopWidgetTests
{
    private static FrameTestWorld WorldWithPump() => new(_ => new SceneObject("Pump").AddComponent<Updater>());

    /// <summary>
    /// Builds an entry with the given number of labels and no icon or lock panel; a test that needs
    /// those assigns them itself.
    /// </summary>
    private static ItemsValueController Entry(int texts)
    {
        var obj = new SceneObject("Entry");
        var entry = obj.AddComponent<ItemsValueController>();
        entry._text = Enumerable.Range(0, texts).Select(i => new SceneObject("T" + i, obj.Transform).AddComponent<UIText>()).ToArray();
        return entry;
    }

    [Fact]
    public void CountUpWritesTruncatedValuesFromTheStartAndEndsOnTheNewValue()
    {
        using var t = WorldWithPump();
        var entry = Entry(2);
        entry._text[0]!.Text = "keep";
        // The last argument picks the label by index: label 1 counts, and label 0 must still read
        // "keep" at the end.
        entry.LerpValue(0, 10, 1);

        var seen = new List<string>();
        for (int i = 0; i < 15; i++)
        {
            t.Step();
            seen.Add(entry._text[1]!.Text);
        }
        // With even progress the first of 12 frames stands at 10 / 12 = 0.83. Truncation shows 0,
        // where rounding would show 1.
        Assert.Equal("0", seen[0]);
        Assert.Equal("10", seen[11]);   // 0.2 s at 60 frames per second
        Assert.Equal("10", seen[^1]);
        var numbers = seen.Select(int.Parse).ToList();
        // Equal to its own sorted copy means the count never steps backwards.
        Assert.Equal(numbers.OrderBy(n => n), numbers);
        Assert.Equal("keep", entry._text[0]!.Text);
    }

    [Fact]
    public void CancellingOrRecountingStopsTheRunningCountUp()
    {
        using var t = WorldWithPump();
        var entry = Entry(1);
        entry.LerpValue(0, 100, 0);
        t.Step(3);
        entry.CancelLerp();
        string stopped = entry._text[0]!.Text;
        // 30 frames are well past the 12 a full count takes, so a count that was still alive would
        // have reached 100.
        t.Step(30);
        Assert.Equal(stopped, entry._text[0]!.Text);
        Assert.NotEqual("100", stopped);

        // A newer count on the same text replaces the older one rather than fighting it.
        entry.LerpValue(0, 100, 0);
        t.Step(3);
        entry.LerpValue(500, 600, 0);
        for (int i = 0; i < 20; i++)
        {
            t.Step();
            // The older count stays at or below 100, so a single reading under 500 would reveal it
            // still writing.
            Assert.True(int.Parse(entry._text[0]!.Text) >= 500);
        }
        Assert.Equal("600", entry._text[0]!.Text);
    }

    [Fact]
    public void EntrySettersReachTheirParts()
    {
        using var t = WorldWithPump();
        var entry = Entry(1);
        entry._icn = new SceneObject("Icon").AddComponent<UIImage>();
        entry._lockPanel = new SceneObject("Lock");

        entry.SetText(42, 0);
        entry.SetText(7, 5);   // no such label: ignored
        entry.SetSprite("coin", 3);
        entry.SetLockPanel(false);

        Assert.Equal("42", entry._text[0]!.Text);
        Assert.Equal("coin", entry.Icn!.Sprite);
        Assert.False(entry._lockPanel.ActiveSelf);
    }

    /// <summary>
    /// Gives the toggle two separate pose objects that differ in height alone, and a 0.2 s move.
    /// </summary>
    private static TogglePositioner Toggle(float down, float up)
    {
        var downPose = new SceneObject("Down").Transform;
        downPose.Position = new Vector3(0, down, 0);
        var upPose = new SceneObject("Up").Transform;
        upPose.Position = new Vector3(0, up, 0);
        return new SceneObject("Toggle").AddComponent(new TogglePositioner { _downPose = downPose, _upPose = upPose, _duration = 0.2f });
    }

    [Fact]
    public void ToggleMovesUpThenDownAndACallMidMoveTurnsBack()
    {
        using var t = WorldWithPump();
        var toggle = Toggle(0f, 2f);
        t.Step();

        toggle.Control();
        t.Step(15);
        Assert.True(toggle.IsUp);
        Assert.Equal(2f, toggle.Transform.Position.Y, 4);
        toggle.Control();
        t.Step(15);
        Assert.False(toggle.IsUp);
        Assert.Equal(0f, toggle.Transform.Position.Y, 4);

        toggle.Control();
        // Five of the 12 frames: the toggle is on its way up when the next call turns it round.
        t.Step(5);
        toggle.Control();
        float highest = 0f;
        for (int i = 0; i < 20; i++)
        {
            t.Step();
            highest = MathF.Max(highest, toggle.Transform.Position.Y);
        }
        // Sampled after the turn. A move that ran to its end before reversing would have touched
        // 2.
        Assert.True(highest < 2f);
        Assert.Equal(0f, toggle.Transform.Position.Y, 4);
        // Four Control calls alternate up, down, up, down, and the interrupted move is logged like
        // a finished one.
        Assert.Equal(2, t.Log.Count(LogLevel.Info, "ButtonUp"));
        Assert.Equal(2, t.Log.Count(LogLevel.Info, "ButtonDown"));
    }

    [Fact]
    public void OnACanvasTheToggleSlidesToThePosesHeightOnScreen()
    {
        using var t = WorldWithPump();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        // Poses and button share one canvas parent and the same anchoring, so their anchored
        // heights can be compared directly.
        RectTransform Rect(string name, float y)
        {
            var r = new SceneObject(name, canvas.Transform).AddComponent<RectTransform>();
            r.AnchoredPosition = new Vector2(0, y);
            return r;
        }
        var down = Rect("Down", -300);
        var up = Rect("Up", 200);
        var button = Rect("Button", -300);
        var toggle = button.SceneObject.AddComponent(new TogglePositioner { _downPose = down.Transform, _upPose = up.Transform, _duration = 0.2f });
        t.Step();

        toggle.MoveButtonUp();
        t.Step(15);
        // The height must match the Up pose in canvas units while the horizontal position stays at
        // 0.
        Assert.Equal(200f, button.AnchoredPosition.Y, 2);
        Assert.Equal(0f, button.AnchoredPosition.X, 2);
    }

    [Fact]
    public void PlacerLinesButtonsUpFromTheFirstPointRightwards()
    {
        using var t = WorldWithPump();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var first = new SceneObject("First", canvas.Transform).AddComponent<RectTransform>();
        first.AnchoredPosition = new Vector2(-200, 50);
        var placer = new SceneObject("Placer").AddComponent<ShopItemPlacer>();
        var buttons = Enumerable.Range(0, 3).Select(i => new SceneObject("B" + i, canvas.Transform).AddComponent<RectTransform>()).ToArray();

        // The first call supplies the starting point. Later calls pass null and continue from the
        // position the placer has kept, so their order decides which button goes where.
        placer.SetPosisiton(buttons[0].SceneObject, 150f, canvas, first.Transform);
        placer.SetPosisiton(buttons[1].SceneObject, 150f, canvas, null);
        placer.SetPosisiton(buttons[2].SceneObject, 150f, canvas, null);

        // 150 canvas units apart; the screen offset is the canvas scale times that.
        for (int i = 0; i < 3; i++) Assert.Equal(new Vector2(-200 + 150 * i, 50), Round(buttons[i].AnchoredPosition));
    }

    /// <summary>
    /// Vector equality is exact, so float noise is rounded away to two decimals before comparing.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));

    [Fact]
    public void ImageAnimatorLoopsItsPicturesAndHidesItselfAfterOnePointTwoSeconds()
    {
        using var t = WorldWithPump();
        var obj = new SceneObject("Burst");
        // The object is inactive while its components are added, so the animation starts at
        // SetActive(true) below and frame 0 is known.
        obj.SetActive(false);
        var image = obj.AddComponent<UIImage>();
        obj.AddComponent(new ImageAnimator { _image = image, _sprites = ["a", "b", "c", "d"] });

        obj.SetActive(true);
        // The first picture appears on activation, before any frame has run.
        Assert.Equal("a", image.Sprite);
        var changes = new List<(string? Sprite, int Frame)> { ("a", 0) };
        int hiddenAt = -1;
        // Stops at the frame the object hides. After 90 frames it gives up with hiddenAt at -1,
        // which fails the range check.
        for (int frame = 1; frame <= 90 && hiddenAt < 0; frame++)
        {
            t.Step();
            if (image.Sprite != changes[^1].Sprite) changes.Add((image.Sprite, frame));
            if (!obj.ActiveSelf) hiddenAt = frame;
        }
        // Eight changes cover two full rounds of the four pictures, proving that the sequence
        // wraps from "d" to "a".
        Assert.Equal(["a", "b", "c", "d", "a", "b", "c", "d"], changes.Take(8).Select(c => c.Sprite));
        // Three to four frames per picture is roughly 0.05 to 0.07 s; the spread comes from waits
        // ending on whole frames.
        for (int i = 1; i < 8; i++) Assert.InRange(changes[i].Frame - changes[i - 1].Frame, 3, 4);
        Assert.InRange(hiddenAt, 71, 75);   // 1.2 s, give or take the frame rounding of each wait
    }

    [Fact]
    public void ImageAnimatorWithNoPicturesJustHides()
    {
        using var t = WorldWithPump();
        var obj = new SceneObject("Empty");
        obj.SetActive(false);
        // _sprites is left unset, so there is nothing to cycle through and the object must still
        // hide, here within 62 frames.
        obj.AddComponent(new ImageAnimator { _image = obj.AddComponent<UIImage>() });
        obj.SetActive(true);
        t.Step(62);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void ScaleControllerPulsesFromTheAuthoredScaleFirstThenTheCapturedOneAndStopsWhenDisabled()
    {
        using var t = WorldWithPump();
        var target = new SceneObject("Target").Transform;
        target.LocalScale = new Vector3(2f);
        var controller = new SceneObject("Pulse").AddComponent(new ScaleController
        {
            _scaler = new ScalerAnimation { _object = target, _duation = 0.1f },
            _targetTransformScale = target,
            _scaleUpFactor = 1.5f,
            _scaleDownFactor = 0.5f,
        });
        // The first grow step is aimed at zero: the scene gave no start scale.
        float lowest = float.MaxValue;
        // A 0.1 s step takes 6 frames, so 10 frames are enough to see the scale reach zero.
        for (int i = 0; i < 10; i++)
        {
            t.Step();
            lowest = MathF.Min(lowest, target.LocalScale.X);
        }
        Assert.Equal(0f, lowest, 3);

        t.Step(10);
        var seen = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            t.Step();
            seen.Add(target.LocalScale.X);
        }
        // From the target's scale of 2 the factors give 2 * 0.5 = 1 and 2 * 1.5 = 3. Sixty frames
        // hold about ten steps, so both ends are sampled.
        Assert.Equal(1f, seen.Min(), 2);
        Assert.Equal(3f, seen.Max(), 2);

        // Disabling must also stop the step in progress: the scale stays where it was, not at the
        // end of that step.
        controller.Enabled = false;
        float held = target.LocalScale.X;
        t.Step(30);
        Assert.Equal(held, target.LocalScale.X);
    }

    [Fact]
    public void ScalerCallsBackOnceAndNotWhenCancelled()
    {
        using var t = WorldWithPump();
        var obj = new SceneObject("Obj").Transform;
        var scaler = new ScalerAnimation { _object = obj, _duation = 0.1f };
        int done = 0;
        // Counting calls, instead of setting a flag, also catches a callback that fires twice.
        scaler.Scale(new Vector3(3f), () => done++);
        t.Step(20);
        Assert.Equal(1, done);
        Assert.Equal(new Vector3(3f), obj.LocalScale);

        scaler.Scale(Vector3.One, () => done++);
        t.Step(2);
        // Two of 6 frames have run. Cancelling leaves the scale part way and must not count as
        // finishing, so done stays at 1.
        Tween.CancelAll(obj);
        t.Step(20);
        Assert.Equal(1, done);
        Assert.NotEqual(Vector3.One, obj.LocalScale);
    }

    [Fact]
    public void LoopingDecorationsSwingBetweenTheirEndsUntilCancelled()
    {
        using var t = WorldWithPump();
        var arrow = new SceneObject("Arrow");
        // The swing is measured from this height. Its upper end of 3.5 comes from AnimatorArrow,
        // as no distance is set here.
        arrow.Transform.Position = new Vector3(0, 3f, 0);
        arrow.AddComponent(new AnimatorArrow { _duration = 0.25f });
        var pulse = new SceneObject("Pulse");
        pulse.AddComponent(new ScaleAnim { _duration = 0.25f, _targetScale = new Vector3(2f) });

        var ys = new List<float>();
        var scales = new List<float>();
        // 120 frames are two seconds, or eight swings of 0.25 s, so both ends are reached
        // repeatedly.
        for (int i = 0; i < 120; i++)
        {
            t.Step();
            ys.Add(arrow.Transform.Position.Y);
            scales.Add(pulse.Transform.LocalScale.X);
        }
        Assert.Equal(3f, ys.Min(), 2);
        Assert.Equal(3.5f, ys.Max(), 2);
        Assert.Equal(1f, scales.Min(), 2);
        Assert.Equal(2f, scales.Max(), 2);

        // Cancelling by the scene object must reach the tween that moves its transform; 30 more
        // frames would otherwise show movement.
        Tween.CancelAll(arrow);
        float y = arrow.Transform.Position.Y;
        t.Step(30);
        Assert.Equal(y, arrow.Transform.Position.Y);
    }
}
