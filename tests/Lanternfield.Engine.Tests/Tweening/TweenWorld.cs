/*
 * Builds a World from one no-op scene, random seed 1 and in-memory stores, and loads that scene by
 * index before returning it.
 */
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Randomness;
using Lanternfield.Engine.Scenes;

namespace Lanternfield.Engine.Tests.Tweening;

/// <summary>An empty loaded scene to start tweens and animators in.</summary>
internal static class TweenWorld
{
    public static World Create(MemoryLogSink? log = null, bool rethrow = true)
    {
        // A caller that passes its own sink can read back what was logged; otherwise a fresh one
        // is used.
        var world = new World(BuildSettings.Of(new DelegateScene("test", _ => { })),
            new InMemoryPreferenceStore(), new SeededRandom(1), log ?? new MemoryLogSink())
        {
            RethrowExceptions = rethrow,
        };
        world.Scenes.LoadImmediately(0);
        return world;
    }
}
