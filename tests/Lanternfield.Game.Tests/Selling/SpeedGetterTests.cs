/*
 * Checks that SpeedGetter reports a standstill once, switches itself off, and can be armed again
 * by enabling it, with simulated time stepped by hand.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Game.Selling;
using Lanternfield.Game.Tests.Frame;

namespace Lanternfield.Game.Tests.Selling;

public class SpeedGetterTests
{
    [Fact]
    public void Stops_once_on_the_first_frame_without_motion_and_waits_through_a_pause()
    {
        SpeedGetter speed = null!;
        using var t = new FrameTestWorld(_ =>
        {
            var o = new SceneObject("truck");
            o.Transform.Position = new Vector3(14, 0, -10);
            speed = o.AddComponent<SpeedGetter>();
        });
        int stops = 0;
        speed.OnStop += () => stops++;

        t.World.Clock.TimeScale = 0;
        t.Step(5);   // 0/0 at a standstill is no stop
        Assert.Equal(0, stops);
        Assert.True(speed.Enabled);

        t.World.Clock.TimeScale = 1;
        t.Step();
        Assert.Equal(1, stops);
        Assert.False(speed.Enabled);

        // The small move makes the first check after enabling see motion. The next frame sees none
        // and raises the second stop; the remaining four add nothing because the component is
        // disabled again.
        speed.Transform.Position += new Vector3(1e-3f, 0, 0);
        speed.Enabled = true;
        t.Step();
        Assert.Equal(1, stops);   // it moved since the last check
        t.Step(5);
        Assert.Equal(2, stops);
    }
}
