/*
 * Checks how canvases placed in the 3D world reach a 1280x720 screen: position, size, culling,
 * draw order, yielding and the shift that keeps a label inside the edges. Each test creates its
 * own world with a camera on an object tagged MainCamera, places canvases through Label, then
 * reads the outcome from Draw, a raycast or the canvas's Yielded flag. The camera sits at the
 * origin looking along +Z, so a label's Z is its depth and a negative one is behind the camera.
 */
using System.Numerics;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.UI;
using static Lanternfield.Engine.Tests.UI.UiTestWorld;

namespace Lanternfield.Engine.Tests.UI;

public class WorldCanvasTests
{
    /// <summary>
    /// The text is stretched over the whole 200x100 canvas, so the size of its draw command is the
    /// projected size of the canvas. RaycastTarget is switched on because the hit tests expect
    /// Raycast to return this text.
    /// </summary>
    private static Canvas Label(Vector3 at, string text)
    {
        var canvas = Canvas("Label");
        canvas.RenderMode = RenderMode.World;
        canvas.Transform.Position = at;
        var rt = canvas.GetComponent<RectTransform>()!;
        rt.SizeDelta = new Vector2(200, 100);
        var label = new SceneObject("Text", canvas.Transform).AddComponent<UIText>();
        label.RectTransform.Stretch();
        label.Text = text;
        label.RaycastTarget = true;
        return canvas;
    }

    private static List<UiDrawCommand> Draw(World world)
    {
        var draws = new List<UiDrawCommand>();
        world.Ui.BuildDrawList(draws);
        return draws;
    }

    [Fact]
    public void LabelInFrontIsProjectedOnScreenAndShrinksWithDistance()
    {
        using var world = Create(1280, 720);
        new SceneObject("Cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        var canvas = Label(new Vector3(0, 0, 10), "+5");

        var near = Draw(world);
        Assert.Single(near);
        // Position is the bottom-left corner, so half the size has to be added to reach the
        // centre, expected at (1280 / 2, 720 / 2).
        var centre = near[0].Position + near[0].Size * 0.5f;
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Same(canvas.GetComponentInChildren<UIText>(), world.Ui.Raycast(new Vector2(640, 360)));

        // Perspective size goes with 1 / depth: moving from 10 to 20 halves both the box and the
        // font, so the text keeps its proportions within the label.
        canvas.Transform.Position = new Vector3(0, 0, 20);
        var far = Draw(world);
        Assert.Equal(near[0].Size.X / 2f, far[0].Size.X, 3);
        Assert.Equal(near[0].FontSize / 2f, far[0].FontSize, 3);

        // To the right and above the view axis lands right of and above the centre (bottom-left origin).
        canvas.Transform.Position = new Vector3(2, 1, 10);
        var off = Draw(world)[0];
        Assert.True(off.Position.X > 640 && off.Position.Y > 360);
    }

    [Fact]
    public void YieldsAreDecidedWhenAskedEvenWithoutADrawOrAPress()
    {
        using var world = Create(1280, 720);
        new SceneObject("Cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        var near = Label(new Vector3(0, 0, 10), "near");
        // Only 0.2 to the side and 2 deeper, so the two labels overlap on screen and the farther
        // one has to give way.
        var far = Label(new Vector3(0.2f, 0, 12), "far");
        near.YieldToOverlay = true;
        far.YieldToOverlay = true;

        // Headless: nothing draws and the pointer never presses, yet the yield follows the frame.
        world.Step(1f / 60f);
        Assert.False(near.Yielded);
        Assert.True(far.Yielded);

        // Moving 6 to the left ends the overlap. The view reaches about 10 to each side at depth
        // 12 (8.3 x 1.2), so the label stays on screen, and the cleared flag shows that yielding
        // is decided afresh rather than kept from the last frame.
        far.Transform.Position = new Vector3(-6, 0, 12);
        world.Step(1f / 60f);
        Assert.False(near.Yielded);
        Assert.False(far.Yielded);
    }

    [Fact]
    public void LabelBehindTheCameraIsCulledAndCannotBeHit()
    {
        using var world = Create(1280, 720);
        new SceneObject("Cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        // Exactly on the view axis: if the sign of the depth were ignored, the label would project
        // to the screen centre, which is the point the raycast probes.
        Label(new Vector3(0, 0, -10), "hidden");

        Assert.Empty(Draw(world));
        Assert.Null(world.Ui.Raycast(new Vector2(640, 360)));
    }

    [Fact]
    public void OverlayCanvasesDrawAboveWorldLabels()
    {
        using var world = Create(1280, 720);
        new SceneObject("Cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        // The sort orders are set against the expected result, -5 for the overlay and 100 for the
        // label. The label's text still comes first in the list, hence underneath, so sort order
        // does not carry a world label over an overlay.
        Image("Hud", Canvas("Hud", sortOrder: -5).Transform, 0, 0, 10, 10);
        Label(new Vector3(0, 0, 10), "label").SortOrder = 100;

        var draws = Draw(world);

        Assert.Equal(UiDrawKind.Text, draws[0].Kind);
        Assert.Equal(UiDrawKind.Rect, draws[1].Kind);
    }

    [Theory]
    [InlineData(8f, 0f)]       // sticks out past the right edge (8.3 u off the axis at this depth)
    [InlineData(-8f, 0f)]      // past the left
    [InlineData(0f, 4.4f)]     // past the top (4.7 u)
    [InlineData(8f, -4.4f)]    // past the bottom-right corner
    public void A_label_kept_inside_the_screen_is_shifted_in_whole_when_the_edge_cuts_it(float x, float y)
    {
        using var world = Create(1280, 720);
        new SceneObject("Cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        var canvas = Label(new Vector3(x, y, 10), "Lv 2");
        // With this flag alone, a label cut by the screen edge yields and leaves no draw command.
        canvas.YieldToOverlay = true;
        var screen = new UiRect(0, 0, 1280, 720);

        var cut = Draw(world);
        Assert.True(canvas.Yielded, "the fixture's label should be cut by the edge");
        Assert.Empty(cut);

        canvas.KeepInsideScreen = true;
        var kept = Assert.Single(Draw(world));
        Assert.False(canvas.Yielded);
        var box = new UiRect(kept.Position.X, kept.Position.Y, kept.Size.X, kept.Size.Y);
        Assert.True(screen.Encloses(box), $"drawn at {box}");
        // Shifted no further than it stuck out: an edge of the label lies on the screen's edge.
        Assert.True(MathF.Abs(box.X) < 0.01f || MathF.Abs(box.X + box.Width - 1280) < 0.01f
            || MathF.Abs(box.Y) < 0.01f || MathF.Abs(box.Y + box.Height - 720) < 0.01f, $"drawn at {box}");
        // Where it is drawn, it is hit.
        Assert.Same(canvas.GetComponentInChildren<UIText>(), world.Ui.Raycast(box.Center));
    }

    [Fact]
    public void A_label_kept_inside_the_screen_stays_out_while_it_is_wholly_off_it()
    {
        using var world = Create(1280, 720);
        new SceneObject("Cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        // At depth 10 the right edge lies 8.3 from the axis, so a label centred at 12 has no part
        // on screen. KeepInsideScreen shifts labels that are partly visible and does not pull this
        // one in.
        var canvas = Label(new Vector3(12f, 0, 10), "far");
        canvas.YieldToOverlay = true;
        canvas.KeepInsideScreen = true;

        Assert.Empty(Draw(world));
        Assert.True(canvas.Yielded);
    }
}
