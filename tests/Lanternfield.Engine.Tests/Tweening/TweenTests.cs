/*
 * Tests tweens as game code uses them: each test makes a TweenWorld, starts tweens through the
 * static Tween class and steps the world by fixed times. The tests cover exact end values,
 * cancelling, ping-pong, time scale, moving targets, delays and callbacks. Many expected values
 * are worked out from elapsed time over duration with a linear ease, so the step sizes matter. A
 * test that waits for an end often runs a few frames longer, because summed float steps may fall
 * just short.
 */
using System.Numerics;
using Lanternfield.Engine.Tweening;

namespace Lanternfield.Engine.Tests.Tweening;

public class TweenTests
{
    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Zero_duration_reports_the_exact_end_value_once_and_completes_on_the_first_step(float timeScale)
    {
        using var world = TweenWorld.Create();
        // At time scale 0 no game time passes, yet a zero-length tween has nothing to wait for and
        // must still finish.
        world.Clock.TimeScale = timeScale;
        var owner = new SceneObject("label");
        var values = new List<float>();
        int completed = 0;
        Tween.Value(owner, 3f, 17.3f, 0f, values.Add).OnComplete(() => completed++);
        var mover = new SceneObject("box");
        Tween.Move(mover.Transform, new Vector3(1, 2, 3), 0f);

        world.StepFrames(3, Dt);

        // One entry only: neither the start value 3 nor a repeat of the end value may be reported.
        Assert.Equal(new[] { 17.3f }, values);
        Assert.Equal(1, completed);
        Assert.Equal(new Vector3(1, 2, 3), mover.Transform.Position);
    }

    [Fact]
    public void Last_update_is_exactly_the_end_value_in_the_same_step_as_the_completion()
    {
        using var world = TweenWorld.Create();
        var owner = new SceneObject("o");
        // NaN equals no expected number, so the checks fail if a callback never runs.
        float last = float.NaN;
        float atCompletion = float.NaN;
        int updates = 0;
        Tween.Value(owner, 0f, 0.7f, 0.35f, v => { last = v; updates++; })
            .SetEase(Ease.OutElastic)
            .OnComplete(() => atCompletion = last);

        world.StepFrames(60, Dt);

        Assert.Equal(0.7f, atCompletion);
        Assert.Equal(0.7f, last);
        // 0.35 s at 60 frames a second is 21 updates, or 22 if rounding leaves the sum just short.
        Assert.InRange(updates, 21, 22);   // one per frame until done, none after
    }

    [Fact]
    public void Cancelled_tweens_stop_where_they_are_and_never_complete()
    {
        using var world = TweenWorld.Create();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        int completed = 0;
        var ha = Tween.ScaleY(a.Transform, 0.01f, 1f).OnComplete(() => completed++);
        Tween.Move(b.Transform, new Vector3(10, 0, 0), 1f).OnComplete(() => completed++);
        Tween.Value(b, 0, 1, 1f, _ => { }).OnComplete(() => completed++);
        Tween.Move(c.Transform, new Vector3(0, 0, 5), 1f).OnComplete(() => completed++);

        // Half a second in, all four tweens are midway, so cancelling has to leave them at values
        // between start and end.
        world.StepFrames(30, Dt);
        ha.Cancel();
        Tween.CancelAll(b.Transform);   // both of b's tweens, the transform one and the value one
        c.Destroy();                     // dropped silently
        // Read after the cancel, so the later comparison shows both that cancelling didn't jump to
        // the end and that nothing moved afterwards.
        float scaleAtCancel = a.Transform.LocalScale.Y;
        var posAtCancel = b.Transform.Position;
        world.StepFrames(120, Dt);

        Assert.Equal(0, completed);
        Assert.False(ha.IsActive);
        Assert.Equal(scaleAtCancel, a.Transform.LocalScale.Y);
        Assert.Equal(posAtCancel, b.Transform.Position);
        // The destroyed object's tween must be gone from the count as well, not merely silent.
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void Ping_pong_forever_goes_back_and_forth_and_never_completes()
    {
        using var world = TweenWorld.Create();
        var arrow = new SceneObject("arrow");
        int completed = 0;
        // Without a count, SetPingPong repeats until cancelled. At linear speed each 0.125 s step
        // moves 0.125.
        var h = Tween.MoveY(arrow.Transform, 0.5f, 0.5f).SetEase(Ease.Linear).SetPingPong().OnComplete(() => completed++);
        var samples = new List<float>();
        for (int i = 0; i < 40; i++)   // 40 × 0.125 s = ten legs
        {
            world.Step(0.125f);
            samples.Add(arrow.Transform.Position.Y);
        }

        Assert.True(h.IsActive);
        Assert.Equal(0, completed);
        Assert.Equal(0.125f, samples[0], 4);
        Assert.Equal(0.5f, samples[3], 4);    // top after 0.5 s
        Assert.Equal(0.25f, samples[5], 4);   // on the way down
        Assert.Equal(0f, samples[7], 4);      // back at the start after 1 s
        Assert.Equal(0.125f, samples[8], 4);  // and up again
        // Forty steps are 5 s, an even number of legs, so the arrow is back at the start with no
        // drift built up.
        Assert.Equal(0f, samples[39], 4);
    }

    [Fact]
    public void Ping_pong_counts_one_way_legs_and_the_last_leg_ends_exactly()
    {
        using var world = TweenWorld.Create();
        var o = new SceneObject("o");
        var values = new List<float>();
        int completed = 0;
        // The count is of legs, not round trips: two legs of 0.3 s in 0.1 s steps make the six
        // updates expected below.
        Tween.Value(o, 2f, 4f, 0.3f, values.Add).SetEase(Ease.InOutSine).SetPingPong(2).OnComplete(() => completed++);

        world.StepFrames(60, 0.1f);

        Assert.Equal(1, completed);
        Assert.Equal(2f, values[^1]);   // there and back
        // The turning point may fall between two steps, so the peak need only come near 4, while
        // the final value must be exactly 2.
        Assert.True(values.Max() > 3.9f);
        Assert.Equal(6, values.Count);
    }

    [Fact]
    public void Tweens_ignoring_the_time_scale_run_at_time_scale_0_while_the_others_wait()
    {
        using var world = TweenWorld.Create();
        world.Clock.TimeScale = 0f;
        var icon = new SceneObject("icon");
        var piece = new SceneObject("piece");
        bool iconDone = false, pieceDone = false;
        Tween.Move(icon.Transform, new Vector3(3, 0, 0), 0.5f).SetIgnoreTimeScale().OnComplete(() => iconDone = true);
        Tween.Move(piece.Transform, new Vector3(3, 0, 0), 0.5f).OnComplete(() => pieceDone = true);

        world.StepFrames(60, Dt);

        Assert.True(iconDone);
        Assert.Equal(new Vector3(3, 0, 0), icon.Transform.Position);
        Assert.False(pieceDone);
        Assert.Equal(Vector3.Zero, piece.Transform.Position);

        world.Clock.TimeScale = 1f;
        // One frame more than the 30 that make 0.5 s. It also shows that the piece starts its full
        // duration now, as no time built up while the scale was 0.
        world.StepFrames(31, Dt);
        Assert.True(pieceDone);
    }

    [Fact]
    public void Move_follow_tracks_a_moving_target_and_lands_exactly_on_it()
    {
        using var world = TweenWorld.Create();
        var piece = new SceneObject("piece");
        var collectPoint = new SceneObject("collect");
        collectPoint.Transform.Position = new Vector3(4, 1, 0);
        bool done = false;
        Tween.MoveFollow(piece.Transform, collectPoint.Transform, 0.5f).SetEase(Ease.Linear).OnComplete(() => done = true);

        // 15 frames are 0.25 s, half of the duration.
        for (int i = 0; i < 15; i++)
        {
            collectPoint.Transform.Position += new Vector3(0, 0, 0.1f);   // the character walks on
            world.Step(Dt);
        }
        // Halfway in time: halfway toward where the target is now, not where it started.
        var target = collectPoint.Transform.Position;
        Assert.Equal(target.X * 0.5f, piece.Transform.Position.X, 3);
        Assert.Equal(target.Z * 0.5f, piece.Transform.Position.Z, 3);

        // Stops as soon as the tween is done, because moving the target once more would spoil the
        // exact comparison below.
        for (int i = 0; i < 15 && !done; i++)
        {
            collectPoint.Transform.Position += new Vector3(0.05f, 0, 0.1f);
            world.Step(Dt);
        }
        Assert.True(done);
        Assert.Equal(collectPoint.Transform.Position, piece.Transform.Position);
    }

    [Fact]
    public void Move_follow_keeps_heading_for_a_destroyed_target_last_seen_position()
    {
        using var world = TweenWorld.Create();
        var piece = new SceneObject("piece");
        var collectPoint = new SceneObject("collect");
        collectPoint.Transform.Position = new Vector3(2, 0, 0);
        bool done = false;
        Tween.MoveFollow(piece.Transform, collectPoint.Transform, 0.5f).OnComplete(() => done = true);
        // The tween must have seen the target before it is destroyed, since the last position seen
        // is where it goes on to land.
        world.StepFrames(5, Dt);
        collectPoint.Destroy();
        world.StepFrames(40, Dt);

        Assert.True(done);
        Assert.Equal(new Vector3(2, 0, 0), piece.Transform.Position);
    }

    [Fact]
    public void Punch_scale_overshoots_and_returns_to_the_start_scale()
    {
        using var world = TweenWorld.Create();
        var button = new SceneObject("button");
        button.Transform.LocalScale = new Vector3(1, 2, 1);
        var shaken = new SceneObject("shaken");
        bool done = false;
        // The punch vector is an offset from the start scale: 0.2 on x swings from 1 to almost
        // 1.2. Tween.Scale below takes the target scale itself, so it is given 1.2.
        Tween.PunchScale(button.Transform, new Vector3(0.2f, 0.4f, 0.2f), 0.5f).OnComplete(() => done = true);
        // The punch curve as an easing: toward the target and back.
        Tween.Scale(shaken.Transform, new Vector3(1.2f), 0.5f).SetEase(Ease.Punch);

        float max = 0, min = float.MaxValue, shakenMax = 0;
        for (int i = 0; i < 40; i++)
        {
            // Quarter frames sample the first sixth of a second finely enough to catch the peak;
            // 40 whole frames then run out the rest.
            world.Step(Dt / 4);
            max = MathF.Max(max, button.Transform.LocalScale.X);
            min = MathF.Min(min, button.Transform.LocalScale.X);
            shakenMax = MathF.Max(shakenMax, shaken.Transform.LocalScale.X);
        }
        world.StepFrames(40, Dt);

        Assert.True(done);
        Assert.InRange(max, 1.15f, 1.2f);
        Assert.True(min < 1f);
        Assert.InRange(shakenMax, 1.15f, 1.2f);
        // Exact equality: the swing has to end on the stored start scale, not on a sum of small
        // changes.
        Assert.Equal(new Vector3(1, 2, 1), button.Transform.LocalScale);
        Assert.Equal(Vector3.One, shaken.Transform.LocalScale);
    }

    [Fact]
    public void A_completion_can_start_the_next_tween_on_the_same_object()
    {
        using var world = TweenWorld.Create();
        var hero = new SceneObject("hero");
        var other = new SceneObject("other");
        var log = new List<string>();
        // A jump: up, and when up, back down; a parallel tween must not be disturbed.
        Tween.MoveY(hero.Transform, 0.25f, 0.2f).SetEase(Ease.InOutBounce).OnComplete(() =>
        {
            log.Add($"up {hero.Transform.Position.Y}");
            // The order matters, because cancelling after the next line would drop the new
            // downward tween too. Cancelling from inside the tween's own completion must also
            // leave the other object's tween alone.
            Tween.CancelAll(hero);
            Tween.MoveY(hero.Transform, 0f, 0.2f).OnComplete(() => log.Add($"down {hero.Transform.Position.Y}"));
        });
        Tween.Move(other.Transform, new Vector3(1, 0, 0), 0.6f).OnComplete(() => log.Add("other"));

        world.StepFrames(60, Dt);

        // The jump ends near 0.2 s and 0.4 s and the other tween at 0.6 s, which fixes the order.
        // Heights are exact in the text because a completion comes after the end value is set.
        Assert.Equal(new[] { "up 0.25", "down 0", "other" }, log);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void A_zero_length_tween_started_by_a_completion_runs_next_frame_not_in_a_loop()
    {
        using var world = TweenWorld.Create();
        var o = new SceneObject("o");
        int count = 0;
        // Each completion starts a new zero-length tween. If that one ran in the same step, the
        // step would never end; instead, five frames give five completions.
        void Again() { count++; Tween.Value(o, 0, 1, 0, _ => { }).OnComplete(Again); }
        Tween.Value(o, 0, 1, 0, _ => { }).OnComplete(Again);

        world.StepFrames(5, Dt);

        Assert.Equal(5, count);
    }

    [Fact]
    public void Delay_waits_then_reads_the_start_value()
    {
        using var world = TweenWorld.Create();
        var o = new SceneObject("o");
        Tween.Move(o.Transform, new Vector3(0, 0, 2), 0.5f).SetEase(Ease.Linear).SetDelay(0.25f);
        // Ten steps of 0.02 s reach 0.2 s, still inside the 0.25 s delay.
        world.StepFrames(10, 0.02f);
        Assert.Equal(Vector3.Zero, o.Transform.Position);
        o.Transform.Position = new Vector3(0, 0, 1);   // moved during the delay
        world.StepFrames(10, 0.02f);                     // 0.15 s past the delay
        // The start value is read when the delay ends, so the move runs from 1 to 2: 0.15 s of 0.5
        // s is 0.3 of the way, giving 1.3. Reading it at creation would give 0.6.
        Assert.Equal(1.3f, o.Transform.Position.Z, 3);
    }

    [Fact]
    public void Rotate_local_turns_the_short_way_and_ends_on_the_given_angles()
    {
        using var world = TweenWorld.Create();
        var o = new SceneObject("o");
        o.Transform.LocalEulerAngles = new Vector3(0, 350, 0);
        Tween.RotateLocal(o.Transform, new Vector3(0, 10, -100), 1f).SetEase(Ease.Linear);
        world.StepFrames(30, Dt);
        // From 350° to 10° the short way is 20° up through 0°, so halfway is near 0° and may read
        // as just under 360°. The long way round would pass 180°.
        float midYaw = o.Transform.LocalEulerAngles.Y;
        Assert.True(midYaw > 359f || midYaw < 1f, $"yaw {midYaw}");
        world.StepFrames(31, Dt);
        // The angles must come back as given, with -100 and not the equal turn of 260.
        Assert.Equal(new Vector3(0, 10, -100), o.Transform.LocalEulerAngles);
    }

    /// <summary>
    /// The least that MoveAnchored needs: a component, so the tween has a scene object as owner,
    /// with a position to set.
    /// </summary>
    private sealed class FakeRect : Component, IAnchoredTarget
    {
        public Vector2 AnchoredPosition { get; set; }
    }

    [Fact]
    public void Anchored_moves_belong_to_the_element_object()
    {
        using var world = TweenWorld.Create();
        var icon = new SceneObject("icon");
        var rect = icon.AddComponent<FakeRect>();
        var cancelled = new SceneObject("cancelled").AddComponent<FakeRect>();
        bool done = false;
        Tween.MoveAnchored(rect, new Vector2(300, -40), 0.25f).SetIgnoreTimeScale().OnComplete(() => done = true);
        Tween.MoveAnchored(cancelled, new Vector2(300, -40), 0.25f);
        world.StepFrames(2, Dt);
        // The tween was started with the component but is cancelled through its scene object, so
        // ownership has to be traced from one to the other.
        Tween.CancelAll(cancelled.SceneObject);
        world.StepFrames(30, Dt);

        Assert.True(done);
        Assert.Equal(new Vector2(300, -40), rect.AnchoredPosition);
        Assert.NotEqual(new Vector2(300, -40), cancelled.AnchoredPosition);
    }

    [Fact]
    public void Tweens_keep_running_while_their_object_is_inactive()
    {
        using var world = TweenWorld.Create();
        var o = new SceneObject("o");
        o.SetActive(false);
        bool done = false;
        // 0.1 s is six frames, so ten are plenty if the inactive object's tween is still stepped.
        Tween.ScaleY(o.Transform, 3f, 0.1f).OnComplete(() => done = true);
        world.StepFrames(10, Dt);
        Assert.True(done);
        Assert.Equal(3f, o.Transform.LocalScale.Y);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_tweens_carry_on()
    {
        var log = new MemoryLogSink();
        // With rethrow off, the exception from a callback doesn't reach the test, so the stepping
        // can go on.
        using var world = TweenWorld.Create(log, rethrow: false);
        var o = new SceneObject("o");
        Tween.Value(o, 0, 1, 0.1f, _ => throw new InvalidOperationException("boom"));
        bool done = false;
        // Shares its owner with the failing tween and is started after it, so the failure must end
        // neither the step nor the object's other tweens.
        Tween.Move(o.Transform, Vector3.One, 0.1f).OnComplete(() => done = true);
        world.StepFrames(10, Dt);
        Assert.True(done);
        Assert.Equal(Vector3.One, o.Transform.Position);
    }

    [Fact]
    public void Default_ease_applies_to_new_tweens()
    {
        using var world = TweenWorld.Create();
        Assert.Equal(Ease.OutQuad, Tween.DefaultEase);
        var o = new SceneObject("o");
        // Set before the tween is created, as the default is meant for new tweens.
        Tween.DefaultEase = Ease.Linear;
        float v = 0;
        Tween.Value(o, 0, 1, 1f, x => v = x);
        world.StepFrames(30, Dt);
        // Half of the 1 s duration gives 0.5 with a linear ease; OutQuad would already be at 0.75.
        Assert.Equal(0.5f, v, 3);
    }
}
