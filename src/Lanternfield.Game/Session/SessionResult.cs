using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Session;

/// <summary>What a headless session did. <see cref="BytesPerFrame"/> covers the second half of the frames, the steady state.</summary>
public sealed record SessionResult(
    int Frames,
    double GameSeconds,
    double RealSeconds,
    int Deliveries,
    int Coins,
    double BytesPerFrame,
    ulong StoreFingerprint,
    GoalProgress? Goal = null,
    double BytesPerFrameWholeRun = 0)
{
    /// <summary>Game time over real time: how many times faster than a player's game the run went.</summary>
    public double RealTimeRatio => RealSeconds > 0 ? GameSeconds / RealSeconds : 0;
}
