using System.Numerics;
using Lanternfield.Engine.Input;
using Raylib_cs;

namespace Lanternfield.Desktop;

/// <summary>Feeds the keyboard, the mouse and the first gamepad into the world's input state.</summary>
internal static class KeyMap
{
    public const int MaxPads = 4;

    private static readonly (Key Game, KeyboardKey Ray)[] s_keys =
    [
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F4, KeyboardKey.F4),
        (Key.F5, KeyboardKey.F5), (Key.F6, KeyboardKey.F6), (Key.F7, KeyboardKey.F7), (Key.F8, KeyboardKey.F8),
        (Key.F9, KeyboardKey.F9), (Key.F10, KeyboardKey.F10), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
    ];

    private static readonly (PadButton Game, GamepadButton Ray)[] s_buttons =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    ];

    private static readonly bool[] s_pressed = new bool[(int)Key.Count];

    /// <summary>The pad in use, or −1; the first one found when it goes away.</summary>
    public static int Pad { get; private set; } = -1;

    /// <summary>
    /// Takes this frame's key presses from raylib's queue. A key pressed and let go between two frames is
    /// no longer down when the frame looks, but it is still in the queue: it counts as pressed.
    /// </summary>
    public static void PollPresses()
    {
        Array.Clear(s_pressed);
        for (int i = 0; i < s_keys.Length; i++)
            if (Raylib.IsKeyPressed(s_keys[i].Ray)) s_pressed[(int)s_keys[i].Game] = true;
        for (int ray = Raylib.GetKeyPressed(); ray != 0; ray = Raylib.GetKeyPressed())
        {
            for (int i = 0; i < s_keys.Length; i++)
                if ((int)s_keys[i].Ray == ray) s_pressed[(int)s_keys[i].Game] = true;
        }
    }

    /// <summary>Pressed this frame, however short the press was.</summary>
    public static bool WasPressed(Key key) => s_pressed[(int)key];

    public static void Feed(InputState input, int screenHeight)
    {
        for (int i = 0; i < s_keys.Length; i++)
        {
            var (game, ray) = s_keys[i];
            bool down = Raylib.IsKeyDown(ray);
            if (!down && s_pressed[(int)game]) input.TapKey(game);
            else input.SetKey(game, down);
        }

        float x = Axis(KeyboardKey.D, KeyboardKey.Right) - Axis(KeyboardKey.A, KeyboardKey.Left);
        float y = Axis(KeyboardKey.W, KeyboardKey.Up) - Axis(KeyboardKey.S, KeyboardKey.Down);
        var axes = new Vector2(x, y);
        if (axes.LengthSquared() > 1f) axes = Vector2.Normalize(axes);
        input.KeyboardAxes = axes;

        var mouse = Raylib.GetMousePosition();
        var at = new Vector2(mouse.X, screenHeight - mouse.Y);
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (TookQuickClick(input, held)) input.TapScreen(at);
        else input.SetPointer(at, held);
        FeedPad(input);
    }

    /// <summary>The X server's own count of clicks, where it can be had; see <see cref="RawClicks"/>.</summary>
    public static RawClicks? Clicks { get; set; }

    private static bool s_unseenPress;

    // A press raylib has not shown as held, followed by a release, was a click between two frames.
    private static bool TookQuickClick(InputState input, bool down)
    {
        var clicks = Clicks;
        if (clicks is null) return false;
        clicks.Poll();
        if (down)
        {
            s_unseenPress = false;
            return false;
        }
        if (clicks.Presses > 0) s_unseenPress = true;
        if (!s_unseenPress || clicks.Releases == 0 || input.PointerHeld) return false;
        s_unseenPress = false;
        return Raylib.IsCursorOnScreen();
    }

    /// <summary>Follows pads being plugged in and out: the one in use stays until it goes away.</summary>
    private static void FeedPad(InputState input)
    {
        if (Pad < 0 || !Raylib.IsGamepadAvailable(Pad))
        {
            Pad = -1;
            for (int i = 0; i < MaxPads; i++)
            {
                if (!Raylib.IsGamepadAvailable(i)) continue;
                Pad = i;
                break;
            }
        }
        input.SetPadConnected(Pad >= 0);
        if (Pad < 0) return;
        for (int i = 0; i < s_buttons.Length; i++)
            input.SetPadButton(s_buttons[i].Game, Raylib.IsGamepadButtonDown(Pad, s_buttons[i].Ray));
        // Raylib's stick y grows downwards; the game's grows up.
        input.SetPadStick(new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)));
    }

    /// <summary>Plays the rumble the game asked for on the pad in use; raylib does nothing where the pad or platform has none.</summary>
    public static void Rumble(InputState input)
    {
        var (strength, seconds) = input.TakeRumble();
        if (strength <= 0f || Pad < 0) return;
        Raylib.SetGamepadVibration(Pad, strength, strength, seconds);
    }

    private static float Axis(KeyboardKey a, KeyboardKey b) => Raylib.IsKeyDown(a) || Raylib.IsKeyDown(b) ? 1f : 0f;
}
