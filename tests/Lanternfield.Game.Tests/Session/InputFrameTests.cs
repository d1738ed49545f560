/*
 * Checks that an InputFrame carries one frame's input from one world to another. Host calls go
 * into _recorded, Capture turns its input state into a frame, and Apply puts that frame into
 * _replayed. Capturing _replayed again must then give an equal frame, which compares held states,
 * edges and positions together. The order matters: capture and apply come before the next Step,
 * because a step clears the edges.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Input;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Randomness;
using Lanternfield.Engine.Scenes;
using Lanternfield.Game.Session;

namespace Lanternfield.Game.Tests.Session;

public sealed class InputFrameTests : IDisposable
{
    private readonly World _recorded = NewWorld();
    private readonly World _replayed = NewWorld();

    /// <summary>
    /// An empty scene and a store in memory leave the input as the thing under test.
    /// </summary>
    private static World NewWorld() =>
        new(BuildSettings.Of(new DelegateScene("s", _ => { })), new InMemoryPreferenceStore(), new SeededRandom(1), new MemoryLogSink());

    public void Dispose()
    {
        _recorded.Dispose();
        _replayed.Dispose();
    }

    // Every reachable combination of a key's state before the frame and the calls a host makes in it.
    public static TheoryData<bool, bool[]> HostCalls => new()
    {
        { false, [] }, { false, [true] }, { false, [true, false] }, { false, [true, false, true] }, { false, [false] },
        { true, [] }, { true, [false] }, { true, [false, true] }, { true, [false, true, false] }, { true, [true] },
    };

    /// <summary>
    /// The edges cannot be worked out from the held state alone: false followed by true and false
    /// ends as it began, yet contains a press and a release.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostCalls))]
    public void Keys_and_pointer_come_back_with_the_same_held_state_and_edges(bool before, bool[] calls)
    {
        // Both worlds must begin with the same held state, since a press or a release is a change
        // from it.
        foreach (var world in new[] { _recorded, _replayed })
        {
            world.Input.SetKey(Key.Space, before);
            world.Input.SetPointer(new Vector2(5, 5), before);
            world.Step(1 / 60f);   // clears the edges of the set-up
        }
        // Differs from the set-up position (5, 5), so a pointer that was not carried over shows.
        // With no calls the pointer stays at (5, 5) in both worlds.
        var at = new Vector2(100, 40);
        foreach (bool held in calls)
        {
            _recorded.Input.SetKey(Key.Space, held);
            _recorded.Input.SetPointer(at, held);
        }
        _recorded.Input.KeyboardAxes = new Vector2(0.25f, -1);

        var frame = InputFrame.Capture(_recorded, 1 / 60f);
        frame.Apply(_replayed);

        Assert.Equal(frame, InputFrame.Capture(_replayed, 1 / 60f));
    }

    [Fact]
    public void A_tap_comes_back_as_a_tap()
    {
        // A tap presses and releases within one frame, so both edges are set while the pointer is
        // not held at the end.
        _recorded.Input.TapScreen(new Vector2(640, 360));
        var frame = InputFrame.Capture(_recorded, 1 / 60f);
        frame.Apply(_replayed);

        var input = _replayed.Input;
        Assert.True(input.PointerPressed && input.PointerReleased && !input.PointerHeld);
        Assert.Equal(new Vector2(640, 360), input.PointerPosition);
    }

    [Fact]
    public void A_pause_and_resume_between_steps_reaches_the_game_again()
    {
        var frame = InputFrame.Capture(_recorded, 1 / 60f, pauseCycle: true);
        var pauses = new List<bool>();
        // The watcher needs a loaded scene and one step before the frame is applied, so that it is
        // live when the pause arrives.
        _replayed.Scenes.LoadImmediately(0);
        new SceneObject("p").AddComponent(new PauseWatch(pauses));
        _replayed.Step(1 / 60f);

        frame.Apply(_replayed);

        // The one flag in the frame yields both notifications, in this order, and leaves the world
        // running.
        Assert.Equal([true, false], pauses);
        Assert.False(_replayed.ApplicationPaused);
    }

    [Theory]
    [MemberData(nameof(HostCalls))]
    public void Pad_buttons_and_stick_come_back_with_the_same_held_state_and_edges(bool before, bool[] calls)
    {
        foreach (var world in new[] { _recorded, _replayed })
        {
            world.Input.SetPadConnected(true);
            world.Input.SetPadButton(PadButton.A, before);
            world.Step(1 / 60f);
        }
        // The pad is connected in both worlds by now, so only the button calls and the stick make
        // the difference.
        foreach (bool held in calls) _recorded.Input.SetPadButton(PadButton.A, held);
        _recorded.Input.SetPadStick(new Vector2(0.5f, -0.3f));

        var frame = InputFrame.Capture(_recorded, 1 / 60f);
        frame.Apply(_replayed);

        Assert.Equal(frame, InputFrame.Capture(_replayed, 1 / 60f));
    }

    [Fact]
    public void A_pad_plugged_in_and_pulled_out_comes_back_so()
    {
        _recorded.Input.SetPadConnected(true);
        _recorded.Input.SetPadButton(PadButton.DpadUp, true);
        _recorded.Input.SetPadStick(new Vector2(0f, 1f));
        var plugged = InputFrame.Capture(_recorded, 1 / 60f);
        plugged.Apply(_replayed);
        Assert.True(_replayed.Input.PadConnected && _replayed.Input.PadDown(PadButton.DpadUp));
        // Both worlds step to clear the press. The button stays held, so that pulling the pad has
        // something to release.
        _recorded.Step(1 / 60f);
        _replayed.Step(1 / 60f);

        _recorded.Input.SetPadConnected(false);
        var pulled = InputFrame.Capture(_recorded, 1 / 60f);
        pulled.Apply(_replayed);

        Assert.Equal(pulled, InputFrame.Capture(_replayed, 1 / 60f));
        Assert.False(_replayed.Input.PadConnected);
        // Nobody let go of the button: losing the pad counts as its release, and the stick falls
        // back to the centre.
        Assert.True(_replayed.Input.PadUp(PadButton.DpadUp));
        Assert.Equal(Vector2.Zero, _replayed.Input.PadStick);
    }

    [Fact]
    public void A_lost_focus_comes_back_as_a_loss_and_a_pause()
    {
        _recorded.Input.SetFocused(false);
        var frame = InputFrame.Capture(_recorded, 1 / 60f);
        frame.Apply(_replayed);

        Assert.True(_replayed.Input.FocusLost);
        Assert.True(_replayed.ApplicationPaused);
        _replayed.Step(1 / 60f);
        // Focus has not come back, but the loss is an edge of one frame. Applying a frame captured
        // while still unfocused must not raise it again.
        InputFrame.Capture(_replayed, 1 / 60f).Apply(_replayed);
        Assert.False(_replayed.Input.FocusLost);
    }

    /// <summary>
    /// Notes each pause notification in the list it was given, so their order can be checked.
    /// </summary>
    private sealed class PauseWatch(List<bool> seen) : Behaviour
    {
        protected override void OnApplicationPause(bool paused) => seen.Add(paused);
    }
}
