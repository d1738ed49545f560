/*
 * Checks which pointer callbacks a collider's handlers receive, and in what order, as the pointer
 * moves, presses and releases. Rig builds a world with a camera and a box, a test adds a handler
 * to the box, and each simulated frame sets the pointer before stepping the world. Recorder turns
 * the callbacks into a string that the test compares and clears step by step, so the order of
 * events matters as much as their presence. Hover and HandlerCount on the world's PointerEvents
 * are read directly where no callback would show the state.
 */
using System.Numerics;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Input;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.UI;
using static Lanternfield.Engine.Tests.UI.UiTestWorld;

namespace Lanternfield.Engine.Tests.Input;

public class ColliderPointerEventsTests
{
    /// <summary>
    /// The centre of the 1280 × 720 screen, where the camera's forward ray meets the box; OffBox
    /// lies near a corner, where the ray misses it.
    /// </summary>
    private static readonly Vector2 OnBox = new(640, 360);
    private static readonly Vector2 OffBox = new(20, 20);

    /// <summary>
    /// Logs each callback as one word. Take empties the log, so every assertion sees just the
    /// events since the previous Take.
    /// </summary>
    private sealed class Recorder : Behaviour, IColliderPointerHandler
    {
        public readonly List<string> Events = new();

        public void OnMouseDown() => Events.Add("down");
        public void OnMouseUp() => Events.Add("up");
        public void OnMouseUpAsButton() => Events.Add("button");
        public void OnMouseEnter() => Events.Add("enter");
        public void OnMouseOver() => Events.Add("over");
        public void OnMouseDrag() => Events.Add("drag");
        public void OnMouseExit() => Events.Add("exit");

        public string Take()
        {
            string s = string.Join(" ", Events);
            Events.Clear();
            return s;
        }
    }

    /// <summary>
    /// Counts in a plain field because Recorder's growing list and joined strings would themselves
    /// allocate and spoil the allocation test.
    /// </summary>
    private sealed class Counter : Behaviour, IColliderPointerHandler
    {
        public int Overs;
        public void OnMouseOver() => Overs++;
    }

    /// <summary>A main camera at the origin looking along +z and a box 10 units ahead, centred on screen.</summary>
    private static (World World, SceneObject Box) Rig()
    {
        var world = Create(1280, 720);
        new SceneObject("Cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(0, 0, 10);
        box.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        return (world, box);
    }

    /// <summary>
    /// Position and button are set together before the step, so one frame can contain both a move
    /// onto the box and a press.
    /// </summary>
    private static void Frame(World world, Vector2 at, bool held)
    {
        world.Input.SetPointer(at, held);
        world.Step(1f / 60f);
    }

    [Fact]
    public void HoverPressDragAndReleaseOnTheSameObjectGiveTheFullSequence()
    {
        var (world, box) = Rig();
        using var _ = world;
        var rec = box.AddComponent<Recorder>();

        Frame(world, OffBox, false);
        Assert.Equal("", rec.Take());
        Frame(world, OnBox, false);
        Assert.Equal("enter over", rec.Take());
        // The press frame gives down but no drag; drag begins on the next frame that is still
        // held.
        Frame(world, OnBox, true);
        Assert.Equal("over down", rec.Take());
        Frame(world, OnBox, true);
        Assert.Equal("over drag", rec.Take());
        // The release frame gives no drag, and up comes before button.
        Frame(world, OnBox, false);
        Assert.Equal("over up button", rec.Take());
        Frame(world, OffBox, false);
        Assert.Equal("exit", rec.Take());
    }

    [Fact]
    public void ReleasingOffTheObjectIsAnUpButNotAButtonAndDragKeepsGoingOffIt()
    {
        var (world, box) = Rig();
        using var _ = world;
        var rec = box.AddComponent<Recorder>();

        Frame(world, OnBox, true);
        Assert.Equal("enter over down", rec.Take());
        // The pressed object keeps receiving drag after the hover has left it, while over stops at
        // once.
        Frame(world, OffBox, true);
        Assert.Equal("exit drag", rec.Take());
        // Up goes to the object that was pressed, but button also needs the pointer to be over it
        // on release.
        Frame(world, OffBox, false);
        Assert.Equal("up", rec.Take());
    }

    [Fact]
    public void ATapWithinOneFrameIsAClick()
    {
        var (world, box) = Rig();
        using var _ = world;
        var rec = box.AddComponent<Recorder>();

        // Press and release both fall before a single step, so that step has to deliver the two
        // edges in order.
        world.Input.TapScreen(OnBox);
        world.Step(1f / 60f);

        Assert.Equal("enter over down up button", rec.Take());
    }

    [Fact]
    public void APressOnUiDoesNotReachTheColliderBehindIt()
    {
        var (world, box) = Rig();
        using var _ = world;
        var rec = box.AddComponent<Recorder>();
        var hud = Canvas();
        // The image lies over the tapped point, so the UI takes the press and the box does not
        // even get an enter.
        Image("Cover", hud.Transform, 0, 0, 1080, 1920);

        world.Input.TapScreen(OnBox);
        world.Step(1f / 60f);

        Assert.Equal("", rec.Take());
    }

    [Fact]
    public void DisabledHandlersAreSkippedAndADestroyedObjectEndsQuietly()
    {
        var (world, box) = Rig();
        using var _ = world;
        var off = box.AddComponent<Recorder>();
        off.Enabled = false;
        // A second handler on the same object shows that disabling one does not silence the other.
        var on = box.AddComponent<Recorder>();

        Frame(world, OnBox, true);
        Assert.Equal("", off.Take());
        Assert.Equal("enter over down", on.Take());

        // The box goes while it is hovered and pressed, yet no exit, drag or up follows, neither
        // on the held frame nor on the release.
        box.Destroy();
        Frame(world, OnBox, true);
        Frame(world, OnBox, false);
        Assert.Equal("", on.Take());
        Assert.Null(world.PointerEvents.Hover);
    }

    [Fact]
    public void WithoutHandlersHoverIsCastWhenAskedAndANewHandlerStartsWithEnter()
    {
        var (world, box) = Rig();
        using var _ = world;

        Frame(world, OnBox, false);
        // No handler exists here, so reading Hover has to find the box by itself.
        Assert.Same(box, world.PointerEvents.Hover);
        Frame(world, OffBox, false);
        Assert.Null(world.PointerEvents.Hover);

        // Created while the pointer is already over the box: its first frame is an enter.
        Frame(world, OnBox, false);
        var rec = box.AddComponent<Recorder>();
        Frame(world, OnBox, true);
        Assert.Equal("enter over down", rec.Take());
        Frame(world, OnBox, false);
        Assert.Equal("over up button", rec.Take());

        // Just the component is destroyed: the box can still be hovered, but the handler count
        // falls to zero.
        Component.Destroy(rec);
        Frame(world, OnBox, false);
        Assert.Same(box, world.PointerEvents.Hover);
        Assert.Equal(0, world.PointerEvents.HandlerCount);
    }

    [Fact]
    public void ADisabledHandlerStillCountsAndOnlyDestroyingEndsIt()
    {
        var (world, box) = Rig();
        using var _ = world;
        var rec = box.AddComponent<Recorder>();
        rec.Enabled = false;
        Frame(world, OnBox, false);
        Assert.Equal(1, world.PointerEvents.HandlerCount);

        // Re-enabling gives over without enter, because the pointer was already on the box while
        // the handler was disabled.
        rec.Enabled = true;
        Frame(world, OnBox, false);
        Assert.Equal("over", rec.Take());

        box.Destroy();
        world.Step(1f / 60f);
        Assert.Equal(0, world.PointerEvents.HandlerCount);
    }

    [Fact]
    public void HoveringDoesNotAllocatePerFrame()
    {
        var (world, box) = Rig();
        using var _ = world;
        var counter = box.AddComponent<Counter>();

        // Warm-up, so that one-time allocations happen before measuring. The position pattern
        // repeats every 20 frames and the button pattern every 30, so 60 frames run through every
        // combination of the two once.
        for (int i = 0; i < 60; i++) Frame(world, i % 20 < 10 ? OnBox : OffBox, i % 30 < 15);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) Frame(world, i % 20 < 10 ? OnBox : OffBox, i % 30 < 15);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against a hollow pass: zero bytes would mean nothing if the handler had not been
        // called.
        Assert.True(counter.Overs > 0);
    }
}
