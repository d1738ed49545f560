using Lanternfield.Engine;
using Lanternfield.Game.Autoplay;

namespace Lanternfield.Game.Session;

/// <summary>Lets the autopilot play a session.</summary>
public sealed class AutopilotDriver(ulong seed) : IInputDriver
{
    public Autopilot Pilot { get; } = new(seed);

    public void Drive(World world, int frame) => Pilot.Drive(world, frame);
}
