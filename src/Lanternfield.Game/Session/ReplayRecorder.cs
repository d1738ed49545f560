using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;

namespace Lanternfield.Game.Session;

/// <summary>
/// Keeps the input of every frame of a session, from the store's state before the first frame, and
/// writes them as a replay at the end.
/// </summary>
public sealed class ReplayRecorder
{
    private readonly List<InputFrame> _frames = new(60 * 60 * 5);
    private readonly IReadOnlyList<PreferenceEntry> _start;

    /// <summary>Call after the store is ready and before the world is made.</summary>
    public ReplayRecorder(IPreferenceStore store, ulong seed, bool debug)
    {
        _start = store.Snapshot();
        Seed = seed;
        Debug = debug;
    }

    public ulong Seed { get; }
    public bool Debug { get; }
    public int FrameCount => _frames.Count;

    /// <summary>Takes the world's input as the host left it; call right before the step.</summary>
    public void Capture(World world, float dt, bool pauseCycle = false) => _frames.Add(InputFrame.Capture(world, dt, pauseCycle));

    public ReplayData Finish(IPreferenceStore endStore) =>
        new(Seed, Debug, _start, StoreFingerprint.Of(endStore), _frames.ToArray());

    public void Save(string path, IPreferenceStore endStore) => ReplayFile.Write(path, Finish(endStore));
}
