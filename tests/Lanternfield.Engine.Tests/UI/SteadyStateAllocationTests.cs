/*
 * Measures the managed memory allocated by frames of a running scene and requires exactly zero.
 * The scene combines a follow camera, a screen canvas, a world canvas and a joystick, and a local
 * function moves the player and pointer before stepping the world.
 */
using System.Numerics;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.UI;
using static Lanternfield.Engine.Tests.UI.UiTestWorld;

namespace Lanternfield.Engine.Tests.UI;

public class SteadyStateAllocationTests
{
    [Fact]
    public void PointerHandlingDrawingAndTheCameraRigDoNotAllocatePerFrame()
    {
        using var world = Create(1280, 720);
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.AddComponent<Camera>();
        camObj.AddComponent<CameraBrain>();
        var player = new SceneObject("Player").Transform;
        var v = new SceneObject("Follow").AddComponent<VirtualCamera>();
        v.Follow = player;
        v.LookAt = player;
        v.Offset = new Vector3(0, 10, -8);
        v.Damping = Vector3.One;
        var hud = Canvas();
        var bar = Image("Bar", hud.Transform, 0, 0, 400, 40);
        bar.FillMethod = FillMethod.Horizontal;
        new SceneObject("Label", bar.Transform).AddComponent<UIText>().Text = "12";
        var label = Canvas("World label");
        label.RenderMode = RenderMode.World;
        label.Transform.Position = new Vector3(0, 0, 5);
        new SceneObject("Joystick").AddComponent<OnScreenJoystick>();
        var draws = new List<UiDrawCommand>(64);
        // Assigned once, so the delegate is not created inside the measured frames. Clear keeps
        // the list's capacity for reuse.
        world.Draw = w => { draws.Clear(); w.Ui.BuildDrawList(draws); };

        void Frame(int i)
        {
            player.Position = new Vector3(i * 0.01f, 0, 0);
            // The pointer is down for 30 frames of every 40, so presses, drags and releases are
            // all covered.
            world.Input.SetPointer(new Vector2(600 + i % 30, 300), i % 40 < 30);
            world.Step(1f / 60f);
        }

        // Three full pointer cycles run first so that one-time allocations are over; the measured
        // 120 frames repeat the same three cycles.
        for (int i = 0; i < 120; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 120; i < 240; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
