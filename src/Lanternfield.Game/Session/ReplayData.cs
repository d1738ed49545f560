using Lanternfield.Engine.Persistence;

namespace Lanternfield.Game.Session;

/// <summary>
/// A recorded session: the seed and switches it ran with, the store as it was before the first frame,
/// the fingerprint of the store after the last frame, and the input of every frame.
/// </summary>
public sealed record ReplayData(
    ulong Seed,
    bool Debug,
    IReadOnlyList<PreferenceEntry> StartStore,
    ulong EndFingerprint,
    IReadOnlyList<InputFrame> Frames);
