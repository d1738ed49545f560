/*
 * Drives an on-screen joystick with simulated pointer frames and checks the direction it reports,
 * when it may claim a press, and what it draws. A drag starts where the press lands, and later
 * frames with the pointer still down measure the offset from that origin. Keyboard axes supply the
 * direction while no drag is active. Other UI competes for the same press through the world's
 * raycast order.
 */
using System.Numerics;
using Lanternfield.Engine.UI;
using static Lanternfield.Engine.Tests.UI.UiTestWorld;

namespace Lanternfield.Engine.Tests.UI;

public class OnScreenJoystickTests
{
    // At 1280×720 a canvas unit is 2/3 px, so the 90-unit radius is 60 px.
    private static (World world, OnScreenJoystick stick) Setup()
    {
        // The caller owns the returned world and has to dispose it, which the tests do through a
        // discard-like using variable.
        var world = Create(1280, 720);
        var stick = new SceneObject("Joystick").AddComponent<OnScreenJoystick>();
        return (world, stick);
    }

    /// <summary>
    /// The offset is divided by 60 px and its length, not each axis, is limited to 1. So 30 px
    /// gives 0.5, and -600,600 gives ±0.7071 on both axes rather than ±1.
    /// </summary>
    [Theory]
    [InlineData(500f, 0f, 1f, 0f)]
    [InlineData(30f, 0f, 0.5f, 0f)]
    [InlineData(0f, -60f, 0f, -1f)]
    [InlineData(-600f, 600f, -0.70710677f, 0.70710677f)]
    public void DragFromWhereThePressLandedGivesClampedAxes(float dx, float dy, float h, float v)
    {
        var (world, stick) = Setup();
        using var _ = world;
        var start = new Vector2(300, 200);

        Press(world, start);
        Assert.True(stick.IsDragging);
        Assert.Equal(start, stick.Origin);
        Assert.Equal(Vector2.Zero, stick.Direction);

        Press(world, start + new Vector2(dx, dy));
        Assert.Equal(h, stick.Horizontal, 5);
        Assert.Equal(v, stick.Vertical, 5);
        Assert.True(stick.Direction.Length() <= 1f);
        // A joystick drag does not count as the pointer being over UI.
        Assert.False(world.Ui.PointerOverUi);
    }

    [Fact]
    public void ReleaseGivesExactlyZero()
    {
        var (world, stick) = Setup();
        using var _ = world;
        Press(world, new Vector2(300, 200));
        Press(world, new Vector2(317, 211));
        // The offset 17,11 gives about 0.28 horizontally, so the zeros below cannot come from a
        // drag that never moved.
        Assert.NotEqual(0f, stick.Horizontal);

        Release(world, new Vector2(317, 211));

        Assert.False(stick.IsDragging);
        Assert.Equal(0f, stick.Horizontal);
        Assert.Equal(0f, stick.Vertical);
        // Further frames with the pointer up must not bring the old direction back.
        world.StepFrames(2);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void DisablingDuringADragGivesZero()
    {
        var (world, stick) = Setup();
        using var _ = world;
        Press(world, new Vector2(300, 200));
        Press(world, new Vector2(400, 200));

        stick.Enabled = false;

        Assert.Equal(Vector2.Zero, stick.Direction);
        stick.Enabled = true;
        // The pointer was never released, so this is a continued hold and not a new press.
        // Enabling the joystick again must not pick up the old drag or start one.
        Press(world, new Vector2(500, 200));
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void KeyboardAxesStandInWhenNoDragIsActive()
    {
        var (world, stick) = Setup();
        using var _ = world;

        world.Input.KeyboardAxes = new Vector2(0, 1);
        Assert.Equal(new Vector2(0, 1), stick.Direction);

        // A diagonal of length 1.41 is cut to 1, so keyboard movement is no faster than a full
        // drag.
        world.Input.KeyboardAxes = new Vector2(1, 1);
        Assert.Equal(1f, stick.Direction.Length(), 5);

        // One NaN axis zeroes the whole direction, including the valid axis.
        world.Input.KeyboardAxes = new Vector2(float.NaN, 1);
        Assert.Equal(Vector2.Zero, stick.Direction);

        // Keyboard and drag point opposite ways, so the sign tells which one was used: the drag
        // wins with 60 / 60 = 1, and the held key takes over again on release.
        world.Input.KeyboardAxes = new Vector2(-1, 0);
        Press(world, new Vector2(300, 200));
        Press(world, new Vector2(360, 200));
        Assert.Equal(1f, stick.Horizontal, 5);

        Release(world, new Vector2(360, 200));
        Assert.Equal(-1f, stick.Horizontal);
        world.Input.KeyboardAxes = Vector2.Zero;
        Assert.Equal(0f, stick.Horizontal);
    }

    [Fact]
    public void PressOverOtherUiDoesNotStartADrag()
    {
        var (world, stick) = Setup();
        using var _ = world;
        Image("Shop", Canvas().Transform, 0, 0, 300, 300);

        // The image covers 200 × 200 px, so the press belongs to it. Moving to 400,100 leaves the
        // image, yet the press stays with the UI until release and the joystick cannot take it
        // midway.
        Press(world, new Vector2(100, 100));
        Press(world, new Vector2(400, 100));

        Assert.False(stick.IsDragging);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.True(world.Ui.PointerOverUi);
    }

    [Fact]
    public void JoystickInACanvasIsHitInSiblingOrder()
    {
        using var world = Create(1280, 720);
        var canvas = Canvas();
        // 1920 × 1080 units fill the whole 1280 × 720 screen. The joystick comes later and so wins
        // over this image, while the button comes after the joystick and wins over both within its
        // 100 px square.
        Image("TapArea", canvas.Transform, 0, 0, 1920, 1080);
        var stick = new SceneObject("Joystick", canvas.Transform).AddComponent<OnScreenJoystick>();
        Image("Button", canvas.Transform, 0, 0, 150, 150).SceneObject.AddComponent<UIButton>();

        Press(world, new Vector2(50, 50));
        Assert.False(stick.IsDragging);
        Release(world, new Vector2(50, 50));

        Press(world, new Vector2(600, 300));
        Assert.True(stick.IsDragging);
        Assert.False(world.Ui.PointerOverUi);
    }

    [Fact]
    public void DrawsBaseAndKnobOnlyWhileDragging()
    {
        var (world, stick) = Setup();
        using var _ = world;
        var draws = new List<UiDrawCommand>();
        world.Ui.BuildDrawList(draws);
        Assert.Empty(draws);

        Press(world, new Vector2(300, 200));
        Press(world, new Vector2(330, 200));
        world.Ui.BuildDrawList(draws);

        Assert.Equal(2, draws.Count);
        // The base is centred on the press: 300 - 60 = 240 and 200 - 60 = 140, with a side of
        // twice the radius.
        Assert.Equal(new Vector2(240, 140), draws[0].Position);
        Assert.Equal(new Vector2(120, 120), draws[0].Size);
        var knobCentre = draws[1].Position + draws[1].Size * 0.5f;
        Assert.Equal(330f, knobCentre.X, 3);

        Release(world, new Vector2(330, 200));
        // Emptied so that commands from the drag are not counted as drawn after the release.
        draws.Clear();
        world.Ui.BuildDrawList(draws);
        Assert.Empty(draws);
        // Find returns the joystick even while it is idle and draws nothing.
        Assert.Same(stick, OnScreenJoystick.Find());
    }
}
