using Lanternfield.Engine;

namespace Lanternfield.Game.Frame;

/// <summary>Shared waits for routines; a wait holds no progress, so one object serves every routine.</summary>
public static class Delays
{
    public static readonly IWait oneSecond = Wait.Seconds(1f);
    public static readonly IWait halfSecond = Wait.Seconds(0.5f);
    public static readonly IWait fiveSecond = Wait.Seconds(5f);
    public static readonly IWait zeroPointTwo = Wait.Seconds(0.2f);
    public static readonly IWait zeroPointOne = Wait.Seconds(0.1f);
    public static readonly IWait halfSecondReal = Wait.RealSeconds(0.5f);
    public static readonly IWait physicsStepDelay = Wait.NextPhysicsStep;
    public static readonly IWait oneFrame = Wait.EndOfFrame;
}
