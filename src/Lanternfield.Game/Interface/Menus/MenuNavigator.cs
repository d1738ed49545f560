using Lanternfield.Engine.Input;

namespace Lanternfield.Game.Interface.Menus;

public enum MenuCommand
{
    None,
    Up,
    Down,
    Left,
    Right,
    Confirm,
    Back,
}

/// <summary>
/// Turns keys, the D-pad and the stick into menu moves. The stick moves once when tilted past half way
/// and repeats while held, in real time: the menu stops game time.
/// </summary>
public sealed class MenuNavigator
{
    public const float StickThreshold = 0.5f;
    public const float RepeatDelay = 0.45f;
    public const float RepeatEvery = 0.15f;

    private MenuCommand _stickHeld;
    private float _stickTimer;

    /// <summary>The move of this frame, the first found in order back, confirm, up, down, left, right.</summary>
    public MenuCommand Read(InputState input, float unscaledDt)
    {
        var stick = StickCommand(input, unscaledDt);
        if (input.KeyDown(Key.Escape) || input.PadDown(PadButton.B)) return MenuCommand.Back;
        if (input.KeyDown(Key.Enter) || input.KeyDown(Key.Space) || input.PadDown(PadButton.A)) return MenuCommand.Confirm;
        if (input.KeyDown(Key.Up) || input.KeyDown(Key.W) || input.PadDown(PadButton.DpadUp)) return MenuCommand.Up;
        if (input.KeyDown(Key.Down) || input.KeyDown(Key.S) || input.PadDown(PadButton.DpadDown)) return MenuCommand.Down;
        if (input.KeyDown(Key.Left) || input.KeyDown(Key.A) || input.PadDown(PadButton.DpadLeft)) return MenuCommand.Left;
        if (input.KeyDown(Key.Right) || input.KeyDown(Key.D) || input.PadDown(PadButton.DpadRight)) return MenuCommand.Right;
        return stick;
    }

    private MenuCommand StickCommand(InputState input, float dt)
    {
        var s = input.PadStick;
        var dir = MenuCommand.None;
        if (MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) >= StickThreshold)
            dir = MathF.Abs(s.Y) >= MathF.Abs(s.X) ? (s.Y > 0 ? MenuCommand.Up : MenuCommand.Down) : (s.X > 0 ? MenuCommand.Right : MenuCommand.Left);
        if (dir != _stickHeld)
        {
            _stickHeld = dir;
            _stickTimer = RepeatDelay;
            return dir;
        }
        if (dir == MenuCommand.None) return MenuCommand.None;
        _stickTimer -= float.IsFinite(dt) && dt > 0 ? dt : 0f;
        if (_stickTimer > 0f) return MenuCommand.None;
        _stickTimer += RepeatEvery;
        return dir;
    }
}
