using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game.Player;

public enum InputType
{
    Joystick = 0,
    Swipe = 1,
}

/// <summary>Receives a movement direction from the input component.</summary>
public delegate void GetDir(Vector3 dir);

/// <summary>Publishes the movement direction each frame.</summary>
public sealed class PlayerInput : Behaviour
{
    public InputType currentInputType = InputType.Joystick;

    public GetDir? OnPlayerInput;
}
