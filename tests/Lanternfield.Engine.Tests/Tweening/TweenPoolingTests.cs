/*
 * Checks that finished tweens are reused without harm and without garbage. One test holds on to
 * the handle of a finished tween while another takes over its slot. The other measures allocation
 * over repeated rounds, once a warm-up has filled the pool.
 */
using System.Numerics;
using Lanternfield.Engine.Tweening;

namespace Lanternfield.Engine.Tests.Tweening;

public class TweenPoolingTests
{
    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reused_its_slot()
    {
        using var world = TweenWorld.Create();
        var o = new SceneObject("o");
        var first = Tween.Move(o.Transform, Vector3.One, 0.05f);
        // Ten frames are about 0.17 s, well past the 0.05 s duration, so the tween is back in the
        // pool before the next one starts.
        world.StepFrames(10, 1f / 60f);
        Assert.False(first.IsActive);

        bool done = false;
        var second = Tween.Move(o.Transform, new Vector3(5, 0, 0), 0.2f);   // reuses the pooled tween
        second.OnComplete(() => done = true);
        first.Cancel();
        // If the stale handle still reached the slot, the delay would hold the second tween back
        // and the callback would throw.
        first.SetDelay(10f).OnComplete(() => throw new InvalidOperationException("stale"));
        world.StepFrames(20, 1f / 60f);

        Assert.True(done);
        Assert.Equal(new Vector3(5, 0, 0), o.Transform.Position);
    }

    [Fact]
    public void Steady_running_and_restarting_tweens_allocates_nothing()
    {
        using var world = TweenWorld.Create();
        var objects = new SceneObject[8];
        for (int i = 0; i < objects.Length; i++) objects[i] = new SceneObject("o" + i);
        float sink = 0;
        // Both delegates are created once, since a new one for each tween would show up as
        // allocation.
        Action<float> onValue = v => sink += v;
        int restarts = 0;
        Action restart = () => restarts++;
        void StartAll()
        {
            for (int i = 0; i < objects.Length; i++)
            {
                Tween.ScaleY(objects[i].Transform, 2f, 0.1f).SetEase(Ease.OutBounce).OnComplete(restart);
                Tween.Value(objects[i], 0, 1, 0.1f, onValue).SetPingPong(2);
            }
        }

        var tweens = world.Tweens;
        StartAll();
        for (int i = 0; i < 30; i++) tweens.Tick(0.02f, 0.02f);   // warm up: every tween ends, the pool fills

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 20; round++)
        {
            StartAll();
            // Twelve ticks make 0.24 s, enough for the two 0.1 s legs, so each round ends with no
            // tween left running.
            for (int i = 0; i < 12; i++) tweens.Tick(0.02f, 0.02f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Only the eight ScaleY tweens count here, over one warm-up round and 20 measured ones:
        // 168.
        Assert.Equal(8 * 21, restarts);
        Assert.Equal(0, tweens.ActiveCount);
    }
}
