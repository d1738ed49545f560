using System.Numerics;

namespace Lanternfield.Engine.Input;

public enum Key
{
    None,
    W, A, S, D,
    Up, Down, Left, Right,
    Space, Enter, Escape,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

/// <summary>The gamepad's buttons, by position (A is the bottom face button, B the right one).</summary>
public enum PadButton
{
    None,
    A, B, X, Y,
    Start, Back,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    Count,
}

/// <summary>
/// Input of the current frame, written by the host before each step. Pointer positions are in
/// pixels with the origin at the bottom left.
/// </summary>
public sealed class InputState
{
    /// <summary>Stick tilt below this reads as rest: worn sticks never sit exactly at 0.</summary>
    public const float PadDeadZone = 0.2f;

    private readonly bool[] _held = new bool[(int)Engine.Input.Key.Count];
    private readonly bool[] _down = new bool[(int)Engine.Input.Key.Count];
    private readonly bool[] _up = new bool[(int)Engine.Input.Key.Count];
    private readonly bool[] _padHeld = new bool[(int)PadButton.Count];
    private readonly bool[] _padDown = new bool[(int)PadButton.Count];
    private readonly bool[] _padUp = new bool[(int)PadButton.Count];

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    /// <summary>Keyboard steering in [−1, 1] per axis, from the host.</summary>
    public Vector2 KeyboardAxes { get; set; }

    /// <summary>Whether a gamepad is plugged in; it can come and go at any frame.</summary>
    public bool PadConnected { get; private set; }

    /// <summary>This frame a pad was plugged in (true) or pulled out (false) — only meaningful with <see cref="PadConnectionChanged"/>.</summary>
    public bool PadConnectionChanged { get; private set; }

    /// <summary>The left stick as the pad reports it, y up, before the dead zone.</summary>
    public Vector2 PadStick { get; private set; }

    /// <summary>Whether the window has the keyboard focus; hosts without a window leave it true.</summary>
    public bool Focused { get; private set; } = true;

    /// <summary>The focus went away this frame.</summary>
    public bool FocusLost { get; private set; }

    /// <summary>
    /// Set by the game while a menu owns the input: steering reads zero, so arrows and the stick move the
    /// menu's selection and not the farmer.
    /// </summary>
    public bool SteeringBlocked { get; set; }

    /// <summary>The strongest rumble the game asked for since the host last took it (0 to 1), and for how long.</summary>
    public float RumbleStrength { get; private set; }
    public float RumbleSeconds { get; private set; }

    public bool Key(Key k) => _held[(int)k];
    public bool KeyDown(Key k) => _down[(int)k];
    public bool KeyUp(Key k) => _up[(int)k];

    public bool Pad(PadButton b) => _padHeld[(int)b];
    public bool PadDown(PadButton b) => _padDown[(int)b];
    public bool PadUp(PadButton b) => _padUp[(int)b];

    public void SetKey(Key k, bool held)
    {
        int i = (int)k;
        if (held && !_held[i]) _down[i] = true;
        if (!held && _held[i]) _up[i] = true;
        _held[i] = held;
    }

    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        if (held && !PointerHeld) PointerPressed = true;
        if (!held && PointerHeld) PointerReleased = true;
        PointerHeld = held;
    }

    /// <summary>A press and release at one point within this frame.</summary>
    public void TapScreen(Vector2 position)
    {
        PointerPosition = position;
        PointerPressed = true;
        PointerReleased = true;
        PointerHeld = false;
    }

    /// <summary>A key pressed and let go between two frames: it still counts as pressed this frame.</summary>
    public void TapKey(Key k)
    {
        if (_held[(int)k]) return;
        SetKey(k, true);
        SetKey(k, false);
    }

    /// <summary>Plugs a pad in or pulls it out. Pulling it out lets go of every button and centres the stick.</summary>
    public void SetPadConnected(bool connected)
    {
        if (connected == PadConnected) return;
        if (!connected)
        {
            for (int i = 1; i < _padHeld.Length; i++) SetPadButton((PadButton)i, false);
            PadStick = Vector2.Zero;
        }
        PadConnected = connected;
        PadConnectionChanged = true;
    }

    /// <summary>The stick's raw position; ignored while no pad is connected, and non-finite values read as rest.</summary>
    public void SetPadStick(Vector2 raw)
    {
        if (!PadConnected) return;
        PadStick = float.IsFinite(raw.X) && float.IsFinite(raw.Y) ? Vector2.Clamp(raw, -Vector2.One, Vector2.One) : Vector2.Zero;
    }

    public void SetPadButton(PadButton b, bool held)
    {
        if (b is <= PadButton.None or >= PadButton.Count) return;
        if (held && !PadConnected) return;
        int i = (int)b;
        if (held && !_padHeld[i]) _padDown[i] = true;
        if (!held && _padHeld[i]) _padUp[i] = true;
        _padHeld[i] = held;
    }

    /// <summary>Asks the host to shake the pad; the stronger of two requests in one frame wins.</summary>
    public void RequestRumble(float strength, float seconds)
    {
        if (!PadConnected || !float.IsFinite(strength) || !float.IsFinite(seconds) || strength <= 0f || seconds <= 0f) return;
        RumbleStrength = MathF.Max(RumbleStrength, MathF.Min(strength, 1f));
        RumbleSeconds = MathF.Max(RumbleSeconds, MathF.Min(seconds, 2f));
    }

    /// <summary>The host takes the pending rumble to play it; afterwards none is pending.</summary>
    public (float Strength, float Seconds) TakeRumble()
    {
        var r = (RumbleStrength, RumbleSeconds);
        RumbleStrength = 0f;
        RumbleSeconds = 0f;
        return r;
    }

    public void SetFocused(bool focused)
    {
        if (Focused && !focused) FocusLost = true;
        Focused = focused;
    }

    /// <summary>
    /// The pad's steering, length at most 1: the D-pad when pressed, otherwise the stick past its dead zone,
    /// rescaled so the edge of the dead zone is 0 and full tilt is full speed.
    /// </summary>
    public Vector2 PadSteering
    {
        get
        {
            if (!PadConnected) return Vector2.Zero;
            var d = new Vector2(
                (Pad(PadButton.DpadRight) ? 1f : 0f) - (Pad(PadButton.DpadLeft) ? 1f : 0f),
                (Pad(PadButton.DpadUp) ? 1f : 0f) - (Pad(PadButton.DpadDown) ? 1f : 0f));
            if (d != Vector2.Zero) return Vector2.Normalize(d);
            var s = PadStick;
            float len = s.Length();
            if (len <= PadDeadZone) return Vector2.Zero;
            float scaled = MathF.Min(1f, (len - PadDeadZone) / (1f - PadDeadZone));
            return s / len * scaled;
        }
    }

    /// <summary>What steers the farmer when no drag is active: the keyboard if pressed, else the pad; zero while a menu is open.</summary>
    public Vector2 Steering
    {
        get
        {
            if (SteeringBlocked) return Vector2.Zero;
            var k = KeyboardAxes;
            if (!float.IsFinite(k.X) || !float.IsFinite(k.Y)) k = Vector2.Zero;
            k = Vector2.Clamp(k, -Vector2.One, Vector2.One);
            if (k != Vector2.Zero)
            {
                float len = k.Length();
                return len > 1f ? k / len : k;
            }
            return PadSteering;
        }
    }

    internal void EndFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_padDown);
        Array.Clear(_padUp);
        PointerPressed = false;
        PointerReleased = false;
        PadConnectionChanged = false;
        FocusLost = false;
    }
}
