/*
 * Exercises the per-frame input state on its own, without a world: pad, stick, keyboard, focus and
 * rumble. Setters feed in raw readings, the properties and query methods give held state and
 * one-frame edges, and EndFrame closes the frame by clearing those edges. A test therefore reads
 * an edge before it calls EndFrame and expects it gone afterwards. Connection matters too, since
 * pad input counts only while a pad is connected.
 */
using System.Numerics;
using Lanternfield.Engine.Input;

namespace Lanternfield.Engine.Tests.Input;

public class InputStateTests
{
    private static InputState WithPad()
    {
        var input = new InputState();
        input.SetPadConnected(true);
        return input;
    }

    [Fact]
    public void A_pad_plugged_in_mid_session_works_and_pulling_it_out_lets_go_of_everything()
    {
        var input = new InputState();
        // Button and stick readings that arrive with no pad connected are dropped, so they cannot
        // surface once one is plugged in.
        input.SetPadButton(PadButton.A, true);
        input.SetPadStick(new Vector2(1f, 0f));
        Assert.False(input.Pad(PadButton.A));
        Assert.Equal(Vector2.Zero, input.PadStick);

        input.SetPadConnected(true);
        Assert.True(input.PadConnectionChanged);
        input.SetPadButton(PadButton.A, true);
        input.SetPadStick(new Vector2(0f, 1f));
        Assert.True(input.PadDown(PadButton.A) && input.Pad(PadButton.A));
        Assert.Equal(Vector2.UnitY, input.PadSteering);
        input.EndFrame();
        Assert.False(input.PadConnectionChanged || input.PadDown(PadButton.A));

        // Pulling the pad out while A is held has to produce the up edge itself, as no further
        // button reading will come; otherwise A would stay held.
        input.SetPadConnected(false);
        Assert.True(input.PadConnectionChanged);
        Assert.True(input.PadUp(PadButton.A));
        Assert.False(input.Pad(PadButton.A));
        Assert.Equal(Vector2.Zero, input.PadSteering);
        input.EndFrame();

        // Plugged back in: a fresh press counts again, nothing is left over from before.
        input.SetPadConnected(true);
        Assert.False(input.Pad(PadButton.A));
        input.SetPadButton(PadButton.A, true);
        Assert.True(input.PadDown(PadButton.A));
    }

    /// <summary>
    /// The negative dead-zone row sits exactly on the limit and still counts as rest. Beyond it the
    /// length ramps up from zero instead of jumping: 0.6 → 0.5 is what a linear ramp from a dead
    /// zone of 0.2 gives, (0.6 - 0.2) / (1 - 0.2). The diagonal (1, 1) has length 1.41 and is cut
    /// to 1.
    /// </summary>
    public static TheoryData<float, float, float> StickTilts => new()
    {
        // x, y, expected steering length
        { 0.1f, 0f, 0f },
        { 0f, -InputState.PadDeadZone, 0f },
        { 0.6f, 0f, 0.5f },
        { 1f, 0f, 1f },
        { 0f, -1f, 1f },
        { 1f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(StickTilts))]
    public void The_stick_rests_inside_its_dead_zone_and_gives_full_speed_at_full_tilt(float x, float y, float expected)
    {
        var input = WithPad();
        input.SetPadStick(new Vector2(x, y));

        var steer = input.PadSteering;

        Assert.Equal(expected, steer.Length(), 3);
        // Scaling must keep the direction. The rest rows are skipped because normalizing a zero
        // vector gives NaN.
        if (expected > 0) Assert.True(Vector2.Dot(Vector2.Normalize(steer), Vector2.Normalize(new Vector2(x, y))) > 0.999f);
    }

    [Fact]
    public void The_d_pad_beats_the_stick_and_the_keyboard_beats_the_pad()
    {
        var input = WithPad();
        input.SetPadStick(new Vector2(1f, 0f));
        input.SetPadButton(PadButton.DpadUp, true);
        input.SetPadButton(PadButton.DpadLeft, true);
        // The stick's push to the right is ignored, not added; up and left together are normalized
        // so that a diagonal is no faster.
        Assert.Equal(Vector2.Normalize(new Vector2(-1f, 1f)), input.Steering);

        input.KeyboardAxes = new Vector2(0f, -1f);
        Assert.Equal(new Vector2(0f, -1f), input.Steering);

        // Blocking wins even over the keyboard axes that are still set.
        input.SteeringBlocked = true;
        Assert.Equal(Vector2.Zero, input.Steering);
    }

    [Fact]
    public void Broken_stick_readings_are_read_as_rest_and_overlong_ones_are_clamped()
    {
        var input = WithPad();
        // One NaN axis discards the whole reading, including the valid y of 1.
        input.SetPadStick(new Vector2(float.NaN, 1f));
        Assert.Equal(Vector2.Zero, input.PadStick);
        // Clamping works per axis, so (3, -7) becomes (1, -1), and steering then limits the length
        // to 1.
        input.SetPadStick(new Vector2(3f, -7f));
        Assert.Equal(new Vector2(1f, -1f), input.PadStick);
        Assert.Equal(1f, input.PadSteering.Length(), 4);
    }

    [Fact]
    public void A_key_tapped_between_two_frames_is_pressed_and_released_in_the_next()
    {
        var input = new InputState();
        // Both edges show in the same frame although the key does not read as held, so code that
        // polls once per frame cannot miss the tap.
        input.TapKey(Key.Escape);

        Assert.True(input.KeyDown(Key.Escape));
        Assert.True(input.KeyUp(Key.Escape));
        Assert.False(input.Key(Key.Escape));
        input.EndFrame();
        Assert.False(input.KeyDown(Key.Escape));

        // A held key is not tapped again.
        input.SetKey(Key.Enter, true);
        input.EndFrame();
        input.TapKey(Key.Enter);
        Assert.False(input.KeyDown(Key.Enter) || input.KeyUp(Key.Enter));
        Assert.True(input.Key(Key.Enter));
    }

    [Fact]
    public void Losing_the_focus_is_an_edge_and_getting_it_back_is_none()
    {
        var input = new InputState();
        Assert.True(input.Focused);
        input.SetFocused(false);
        Assert.True(input.FocusLost);
        input.EndFrame();
        // Repeating the same state makes no new edge; only the change from focused to unfocused
        // does.
        input.SetFocused(false);
        Assert.False(input.FocusLost);
        input.SetFocused(true);
        Assert.False(input.FocusLost);
        Assert.True(input.Focused);
    }

    [Fact]
    public void Rumble_needs_a_pad_keeps_the_strongest_request_and_is_taken_once()
    {
        var input = new InputState();
        // A request without a pad is dropped, not kept for a pad that connects later.
        input.RequestRumble(0.5f, 0.2f);
        Assert.Equal((0f, 0f), input.TakeRumble());

        input.SetPadConnected(true);
        input.RequestRumble(0.3f, 0.4f);
        input.RequestRumble(0.8f, 0.1f);
        input.RequestRumble(float.NaN, 1f);
        // The maximum is taken for each value separately: 0.8 comes from the second request and
        // 0.4 from the first. The request with NaN is ignored as a whole, or its 1 would have won.
        Assert.Equal((0.8f, 0.4f), input.TakeRumble());
        Assert.Equal((0f, 0f), input.TakeRumble());
    }
}
