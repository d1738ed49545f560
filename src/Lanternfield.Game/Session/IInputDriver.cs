using Lanternfield.Engine;

namespace Lanternfield.Game.Session;

/// <summary>Writes one frame's input into <see cref="World.Input"/>; called right before each step.</summary>
public interface IInputDriver
{
    void Drive(World world, int frame);
}
