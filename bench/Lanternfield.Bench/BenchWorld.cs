using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Randomness;
using Lanternfield.Engine.Scenes;

namespace Lanternfield.Bench;

/// <summary>A headless world with an empty scene loaded; the benchmarks build their objects into it.</summary>
internal static class BenchWorld
{
    public static World Create(ulong seed = 1)
    {
        var world = new World(BuildSettings.Of(new DelegateScene("bench", _ => { })),
            new InMemoryPreferenceStore(), new SeededRandom(seed), new MemoryLogSink());
        // A callback fault must stop the run, not turn into log lines that allocate and skew the figures.
        world.RethrowExceptions = true;
        world.Scenes.LoadImmediately(0);
        return world;
    }
}
