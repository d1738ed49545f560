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

/// <summary>
/// Input of the current frame, written by the host before each step. Pointer positions are in
/// pixels with the origin at the bottom left.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[(int)Engine.Input.Key.Count];
    private readonly bool[] _down = new bool[(int)Engine.Input.Key.Count];
    private readonly bool[] _up = new bool[(int)Engine.Input.Key.Count];

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    /// <summary>Keyboard steering in [−1, 1] per axis, from the host.</summary>
    public Vector2 KeyboardAxes { get; set; }

    public bool Key(Key k) => _held[(int)k];
    public bool KeyDown(Key k) => _down[(int)k];
    public bool KeyUp(Key k) => _up[(int)k];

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

    internal void EndFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        PointerPressed = false;
        PointerReleased = false;
    }
}
