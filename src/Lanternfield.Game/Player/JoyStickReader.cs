using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game.Player;

/// <summary>Holds the latest movement direction for the move step and the fill bars.</summary>
public sealed class JoyStickReader : Behaviour
{
    private Vector3 _dir;

    public Vector3 Dir => _dir;

    protected override void Start()
    {
        var input = PlayerService.Instance?.playerInput;
        if (input is not null) input.OnPlayerInput += GetDirection;
    }

    private void GetDirection(Vector3 dir) => _dir = dir;
}
