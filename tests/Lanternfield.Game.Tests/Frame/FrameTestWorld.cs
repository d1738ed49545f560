/*
 * Builds a headless world and loads scene 0 in the constructor, so objects made by the build
 * callback exist once it returns.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Scenes;

namespace Lanternfield.Game.Tests.Frame;

/// <summary>A headless world whose scene 0 is built by the test; further scenes are empty.</summary>
internal sealed class FrameTestWorld : HeadlessWorld
{
    public FrameTestWorld(Action<World>? build = null, int sceneCount = 1, InMemoryPreferenceStore? prefs = null)
        : base(Scenes(build, sceneCount), prefs)
    {
        World.Scenes.LoadImmediately(0);
    }

    private static ISceneDefinition[] Scenes(Action<World>? build, int sceneCount)
    {
        var scenes = new ISceneDefinition[sceneCount];
        // The callback runs again whenever scene 0 is reloaded, and a sceneCount of 0 fails here
        // with an index error.
        scenes[0] = new DelegateScene("test", w => build?.Invoke(w));
        for (int i = 1; i < sceneCount; i++) scenes[i] = new DelegateScene("empty" + i, _ => { });
        return scenes;
    }
}
