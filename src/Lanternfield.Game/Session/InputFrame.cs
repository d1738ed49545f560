using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Input;

namespace Lanternfield.Game.Session;

/// <summary>
/// Everything a host hands the world for one step: the frame time, the screen size, the input state as it
/// stands right before the step, and whether the game was paused and resumed since the previous step.
/// </summary>
public struct InputFrame : IEquatable<InputFrame>
{
    public const byte PointerHeldBit = 1;
    public const byte PointerPressedBit = 2;
    public const byte PointerReleasedBit = 4;

    public float Dt;
    public int ScreenWidth;
    public int ScreenHeight;
    public Vector2 Axes;
    public Vector2 Pointer;
    public byte PointerBits;
    /// <summary>Bit i stands for key i of <see cref="Key"/>.</summary>
    public uint KeysHeld;
    public uint KeysDown;
    public uint KeysUp;
    public bool PauseCycle;
    public bool PadConnected;
    /// <summary>The pad's raw left stick.</summary>
    public Vector2 PadStick;
    /// <summary>Bit i stands for button i of <see cref="PadButton"/>.</summary>
    public ushort PadHeld;
    public ushort PadDown;
    public ushort PadUp;
    /// <summary>The window had lost the focus; that opens the menu, so replays must see it too.</summary>
    public bool Unfocused;

    /// <summary>Reads what the host has written into the world for the coming step.</summary>
    public static InputFrame Capture(World world, float dt, bool pauseCycle = false)
    {
        var input = world.Input;
        var f = new InputFrame
        {
            Dt = dt,
            ScreenWidth = world.ScreenWidth,
            ScreenHeight = world.ScreenHeight,
            Axes = input.KeyboardAxes,
            Pointer = input.PointerPosition,
            PointerBits = (byte)((input.PointerHeld ? PointerHeldBit : 0)
                | (input.PointerPressed ? PointerPressedBit : 0)
                | (input.PointerReleased ? PointerReleasedBit : 0)),
            PauseCycle = pauseCycle,
            PadConnected = input.PadConnected,
            PadStick = input.PadStick,
            Unfocused = !input.Focused,
        };
        for (int b = 1; b < (int)PadButton.Count; b++)
        {
            ushort bit = (ushort)(1 << b);
            if (input.Pad((PadButton)b)) f.PadHeld |= bit;
            if (input.PadDown((PadButton)b)) f.PadDown |= bit;
            if (input.PadUp((PadButton)b)) f.PadUp |= bit;
        }
        for (int k = 1; k < (int)Key.Count; k++)
        {
            uint bit = 1u << k;
            if (input.Key((Key)k)) f.KeysHeld |= bit;
            if (input.KeyDown((Key)k)) f.KeysDown |= bit;
            if (input.KeyUp((Key)k)) f.KeysUp |= bit;
        }
        return f;
    }

    /// <summary>
    /// Puts this frame into the world, through the same input calls a host makes, so that the state
    /// afterwards equals the captured one (given the world is where it was when this frame was captured).
    /// </summary>
    public readonly void Apply(World world)
    {
        if (PauseCycle)
        {
            world.SetApplicationPaused(true);
            world.SetApplicationPaused(false);
        }
        world.ScreenWidth = ScreenWidth;
        world.ScreenHeight = ScreenHeight;
        var input = world.Input;
        input.SetFocused(!Unfocused);
        world.SetApplicationPaused(Unfocused);
        ApplyPad(input);
        input.KeyboardAxes = Axes;
        for (int k = 1; k < (int)Key.Count; k++)
        {
            uint bit = 1u << k;
            var key = (Key)k;
            bool held = (KeysHeld & bit) != 0, down = (KeysDown & bit) != 0, up = (KeysUp & bit) != 0;
            bool was = input.Key(key);
            // Edges only come from changes of the held state; this is the shortest run of changes giving them.
            if (down && up)
            {
                input.SetKey(key, !was);
                input.SetKey(key, was);
                if (was != held) input.SetKey(key, held);
            }
            else if (down)
            {
                input.SetKey(key, true);
            }
            else if (up)
            {
                input.SetKey(key, false);
            }
            else if (was == held)
            {
                input.SetKey(key, held);
            }
        }

        bool pHeld = (PointerBits & PointerHeldBit) != 0;
        bool pressed = (PointerBits & PointerPressedBit) != 0, released = (PointerBits & PointerReleasedBit) != 0;
        bool pWas = input.PointerHeld;
        if (pressed && released)
        {
            input.SetPointer(Pointer, !pWas);
            input.SetPointer(Pointer, pWas);
            if (pWas != pHeld) input.SetPointer(Pointer, pHeld);
        }
        else if (pressed) input.SetPointer(Pointer, true);
        else if (released) input.SetPointer(Pointer, false);
        else input.SetPointer(Pointer, pWas);
        input.PointerPosition = Pointer;
    }

    private readonly void ApplyPad(InputState input)
    {
        // Plugged in before its buttons go down; pulled out after they come up.
        if (PadConnected) input.SetPadConnected(true);
        for (int b = 1; b < (int)PadButton.Count; b++)
        {
            int bit = 1 << b;
            var button = (PadButton)b;
            bool held = (PadHeld & bit) != 0, down = (PadDown & bit) != 0, up = (PadUp & bit) != 0;
            bool was = input.Pad(button);
            if (down && up)
            {
                input.SetPadButton(button, !was);
                input.SetPadButton(button, was);
                if (was != held) input.SetPadButton(button, held);
            }
            else if (down) input.SetPadButton(button, true);
            else if (up) input.SetPadButton(button, false);
            else if (was == held) input.SetPadButton(button, held);
        }
        if (!PadConnected) input.SetPadConnected(false);
        input.SetPadStick(PadStick);
    }

    public readonly bool Equals(InputFrame o) =>
        BitEquals(Dt, o.Dt) && ScreenWidth == o.ScreenWidth && ScreenHeight == o.ScreenHeight
        && BitEquals(Axes.X, o.Axes.X) && BitEquals(Axes.Y, o.Axes.Y)
        && BitEquals(Pointer.X, o.Pointer.X) && BitEquals(Pointer.Y, o.Pointer.Y)
        && PointerBits == o.PointerBits && KeysHeld == o.KeysHeld && KeysDown == o.KeysDown && KeysUp == o.KeysUp
        && PauseCycle == o.PauseCycle
        && PadConnected == o.PadConnected && BitEquals(PadStick.X, o.PadStick.X) && BitEquals(PadStick.Y, o.PadStick.Y)
        && PadHeld == o.PadHeld && PadDown == o.PadDown && PadUp == o.PadUp && Unfocused == o.Unfocused;

    public override readonly bool Equals(object? obj) => obj is InputFrame o && Equals(o);

    public override readonly int GetHashCode() =>
        HashCode.Combine(HashCode.Combine(Dt, ScreenWidth, ScreenHeight, Axes, Pointer, PointerBits, KeysHeld, KeysUp ^ KeysDown), PadStick, PadHeld, Unfocused);

    public override readonly string ToString() =>
        $"dt {Dt} screen {ScreenWidth}x{ScreenHeight} axes {Axes} pointer {Pointer}/{PointerBits} keys {KeysHeld:x}/{KeysDown:x}/{KeysUp:x}{(PauseCycle ? " paused" : "")}"
        + $"{(PadConnected ? $" pad {PadStick}/{PadHeld:x}/{PadDown:x}/{PadUp:x}" : "")}{(Unfocused ? " unfocused" : "")}";

    internal static bool BitEquals(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
