using Lanternfield.Engine;
using Lanternfield.Game.Autoplay;

namespace Lanternfield.Game.Session;

/// <summary>Lets the autopilot play a session, buying upgrades when it can afford them.</summary>
public sealed class AutopilotDriver(ulong seed) : IInputDriver
{
    public Autopilot Pilot { get; } = new(seed, new FarmUpgradeChooser());

    public void Drive(World world, int frame) => Pilot.Drive(world, frame);
}
