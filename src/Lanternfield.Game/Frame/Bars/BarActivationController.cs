using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Game.Player;

namespace Lanternfield.Game.Frame;

/// <summary>
/// Stand-still trigger around one <see cref="BarController"/>: while its owner keeps checking and the stick
/// rests, the bar fills over one second and runs the actions subscribed to its completion; a push cancels.
/// </summary>
public sealed class BarActivationController : Behaviour
{
    /// <summary>A stick direction at least this long cancels the fill.</summary>
    public const float CancelLength = 0.1f;

    private static readonly WorldSlot<Func<Vector3>?> s_joystickDirection = new();

    // Explicit, so the statics above are made with the first instance at load, not at first use mid-game.
    static BarActivationController() { }

    /// <summary>
    /// Replaces where the stick direction is read (tests, tools), for the current world only. Unset, it is
    /// the player's joystick reader (<see cref="PlayerService"/>'s state machine), and at rest when there is no player.
    /// </summary>
    public static Func<Vector3>? JoystickDirection
    {
        get => s_joystickDirection.Value;
        set => s_joystickDirection.Value = value;
    }

    private bool _calledOnce;
    public BarController? _barController;
    public Action? AddedAction;

    private readonly Action _checkHand;

    public BarActivationController() => _checkHand = CheckHand;

    public BarController? BarController
    {
        get => _barController;
        set => _barController = value;
    }

    /// <summary>True from the start of a fill until it completes or is cancelled.</summary>
    public bool IsFilling => _calledOnce;

    /// <summary>The per-frame stand-still check, called by the bar's owner while its conditions hold.</summary>
    public void CheckActivation()
    {
        var bar = _barController;
        if (bar is null) return;
        Vector3 d = ReadDirection();
        if (d.Length() >= CancelLength)
        {
            CancelFill();
            return;
        }
        if (_calledOnce) return;
        bar.SceneObject.SetActive(true);
        _calledOnce = true;
        ActivateBar();
    }

    /// <summary>Stops a fill without running its action: the bar empties and hides.</summary>
    public void CancelFill()
    {
        var bar = _barController;
        if (bar is null) return;
        _calledOnce = false;
        bar.Cancel();
        if (bar.Bar is not null) bar.Bar.FillAmount = 0f;
        bar.SceneObject.SetActive(false);
        SetNull();
    }

    /// <summary>Starts a one-second fill from empty.</summary>
    public void ActivateBar()
    {
        var bar = _barController;
        if (bar is null) return;
        bar.SetValues(1f, 0f);
        bar.Lerp(-1f, 1f, null);
        bar.OnComplete += _checkHand;
    }

    /// <summary>Empties the image and stops listening for the fill's completion.</summary>
    public void SetNull()
    {
        var bar = _barController;
        if (bar is null) return;
        if (bar.Bar is not null) bar.Bar.FillAmount = 0f;
        bar.OnComplete -= _checkHand;
    }

    public void AddAction(Action x)
    {
        AddedAction = x;
        if (_barController is not null) _barController.OnComplete += x;
    }

    public void ResetAction(Action x)
    {
        if (_barController is not null) _barController.OnComplete -= x;
    }

    private static Vector3 ReadDirection()
    {
        if (JoystickDirection is { } source) return source();
        if (!PlayerService.Exists) return Vector3.Zero;
        return PlayerService.Instance!.PlayerStateMachine?.JoyStickReader?.Dir ?? Vector3.Zero;
    }

    private void CheckHand()
    {
        _calledOnce = false;
        SetNull();
    }
}
