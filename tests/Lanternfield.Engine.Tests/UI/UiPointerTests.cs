/*
 * Checks which UI object a pointer position belongs to and which events and clicks follow from it.
 * Raycast answers for a single point, while the press and release helpers feed pointer state
 * through whole frames. A press stays with the object it began on until release, and the tests
 * read this through click counts, recorded events and PointerOverUi. The default screen makes one
 * canvas unit one pixel, so positions can be read straight from the image rectangles.
 */
using System.Numerics;
using Lanternfield.Engine.UI;
using static Lanternfield.Engine.Tests.UI.UiTestWorld;

namespace Lanternfield.Engine.Tests.UI;

public class UiPointerTests
{
    /// <summary>
    /// Stores events as text with their positions, so one list comparison checks kind, order, count
    /// and place.
    /// </summary>
    private sealed class PressRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public List<string> Events { get; } = new();

        public void OnPointerDown(PointerEventData e) => Events.Add($"down {e.Position.X},{e.Position.Y}");

        public void OnPointerUp(PointerEventData e) => Events.Add($"up {e.Position.X},{e.Position.Y}");
    }

    [Fact]
    public void RaycastTakesTheTopmostActiveTargetInSiblingOrder()
    {
        using var world = Create();
        var canvas = Canvas();
        var a = Image("A", canvas.Transform, 0, 0, 500, 500);
        var child = Image("A.child", a.Transform, 100, 100, 100, 100);
        var b = Image("B", canvas.Transform, 0, 0, 300, 300);
        var p = new Vector2(150, 150);

        // All three images contain 150,150. The steps below take away the current winner one at a
        // time, so their order matters.
        Assert.Same(b, world.Ui.Raycast(p));

        // With B moved behind A, A's child wins because children lie over their parent.
        b.Transform.SetAsFirstSibling();
        Assert.Same(child, world.Ui.Raycast(p));

        child.RaycastTarget = false;
        Assert.Same(a, world.Ui.Raycast(p));

        a.SceneObject.SetActive(false);
        Assert.Same(b, world.Ui.Raycast(p));

        // A is still inactive here, so disabling B leaves nothing to hit.
        b.Enabled = false;
        Assert.Null(world.Ui.Raycast(p));
        Assert.Null(world.Ui.Raycast(new Vector2(900, 900)));
    }

    [Fact]
    public void HigherSortOrderCanvasWinsRegardlessOfCreationOrder()
    {
        using var world = Create();
        // The front canvas is created first, so creation order alone would put it underneath.
        var top = Image("top", Canvas("front", sortOrder: 5).Transform, 0, 0, 200, 200);
        var below = Image("below", Canvas("back", sortOrder: 1).Transform, 0, 0, 200, 200);
        top.Color = new(1, 0, 0);
        below.Color = new(0, 0, 1);

        Assert.Same(top, world.Ui.Raycast(new Vector2(50, 50)));

        var draws = new List<UiDrawCommand>();
        world.Ui.BuildDrawList(draws);
        Assert.Equal(2, draws.Count);
        // Drawing runs from back to front, the reverse of hit priority: the blue image of order 1
        // comes first and the red one of order 5 covers it.
        Assert.Equal(0, draws[0].Color.R);
        Assert.Equal(1, draws[1].Color.R);
    }

    [Fact]
    public void ClickOnButtonInvokesOnClickOnceAndIsConsumed()
    {
        using var world = Create();
        var joystick = new SceneObject("Joystick").AddComponent<OnScreenJoystick>();
        var image = Image("Button", Canvas().Transform, 100, 100, 200, 100);
        var button = image.SceneObject.AddComponent<UIButton>();
        // A label over the button does not block it.
        var label = new SceneObject("Label", image.Transform).AddComponent<UIText>();
        label.Text = "Go";
        int clicks = 0;
        button.OnClick += () => clicks++;

        Press(world, new Vector2(150, 150));
        Assert.True(world.Ui.PointerOverUi);
        Assert.False(joystick.IsDragging);
        // Still down, 10 px further on and inside the button: a small slide does not cancel the
        // click.
        Press(world, new Vector2(160, 150));
        Release(world, new Vector2(160, 150));
        Assert.Equal(1, clicks);

        // Idle frames after the release must not repeat the click or hand the used press to the
        // joystick.
        world.StepFrames(3);
        Assert.Equal(1, clicks);
        Assert.False(joystick.IsDragging);
    }

    [Fact]
    public void AHoveringPointerIsOverUiWhenAskedAndNotOnceItMovesOff()
    {
        using var world = Create();
        Image("Panel", Canvas().Transform, 0, 0, 200, 200);

        // The button is up throughout, so being over UI depends on position and not on a press.
        world.Input.SetPointer(new Vector2(50, 50), false);
        world.Step(1f / 60f);
        Assert.True(world.Ui.PointerOverUi);

        world.Input.SetPointer(new Vector2(900, 900), false);
        world.Step(1f / 60f);
        Assert.False(world.Ui.PointerOverUi);
    }

    [Fact]
    public void TapWithinOneFrameClicks()
    {
        using var world = Create();
        var button = Image("Button", Canvas().Transform, 0, 0, 100, 100).SceneObject.AddComponent<UIButton>();
        int clicks = 0;
        button.AddListener(() => clicks++);

        // Press and release both fall before the single step. Comparing only the pointer's state
        // from frame to frame would miss them.
        world.Input.TapScreen(new Vector2(50, 50));
        world.Step(1f / 60f);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ReleaseAwayFromTheButtonOrOnADisabledButtonDoesNotClick()
    {
        using var world = Create();
        var button = Image("Button", Canvas().Transform, 0, 0, 100, 100).SceneObject.AddComponent<UIButton>();
        int clicks = 0;
        button.OnClick += () => clicks++;

        Press(world, new Vector2(50, 50));
        // Press and release must both land on the button for a click.
        Release(world, new Vector2(500, 500));
        Assert.Equal(0, clicks);

        button.Interactable = false;
        Press(world, new Vector2(50, 50));
        // A button that is not interactable still blocks the pointer, so the press does not fall
        // through to what lies behind; only the click is withheld.
        Assert.True(world.Ui.PointerOverUi);
        Release(world, new Vector2(50, 50));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void PressOnAChildImageReachesTheHandlerOnItsParent()
    {
        using var world = Create();
        var panel = Image("Panel", Canvas().Transform, 0, 0, 400, 400);
        var recorder = panel.SceneObject.AddComponent<PressRecorder>();
        Image("Icon", panel.Transform, 10, 10, 50, 50);

        // The icon is hit but has no handler, so the press goes up to the recorder on its parent.
        // The second call is a held move and adds no second down event.
        Press(world, new Vector2(20, 20));
        Press(world, new Vector2(30, 20));
        Assert.Equal(new[] { "down 20,20" }, recorder.Events);

        // The up event goes to the object that took the press, although the pointer is now far
        // outside it.
        Release(world, new Vector2(900, 900));
        Assert.Equal(new[] { "down 20,20", "up 900,900" }, recorder.Events);
        // The frame of the release still counts as over UI, so code that reacts to a release can
        // tell it belonged to the UI. The next step clears it.
        Assert.True(world.Ui.PointerOverUi);
        world.Step(1f / 60f);
        Assert.False(world.Ui.PointerOverUi);
    }
}
