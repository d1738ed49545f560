using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Session;

/// <summary>What a headless session did.</summary>
public sealed record SessionResult(
    int Frames,
    double GameSeconds,
    double RealSeconds,
    int Deliveries,
    int Coins,
    double BytesPerFrame,
    ulong StoreFingerprint,
    GoalProgress? Goal = null);
