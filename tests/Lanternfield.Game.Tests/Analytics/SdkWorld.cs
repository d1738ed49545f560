/*
 * Lets a test describe its scenes as plain build actions and read back what the SDKs were told.
 * The constructor wraps the actions as scene definitions for the base world, installs the
 * recorders, then loads scene 0; after that the test steps frames and queries Progressions or
 * Calls.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Scenes;
using Lanternfield.Engine.Sdk;

namespace Lanternfield.Game.Tests.Analytics;

/// <summary>
/// A headless world whose scenes are built by the test, with in-memory SDK stand-ins chosen before
/// scene 0 loads. Frames of 1/60 s.
/// </summary>
internal sealed class SdkWorld : HeadlessWorld
{
    public RecordingAnalytics Analytics { get; } = new();
    public FakeSocialSdk Social { get; }

    public SdkWorld(Action<World>?[] scenes, int socialFramesToInitialize = 2, InMemoryPreferenceStore? prefs = null)
        : base(Scenes(scenes), prefs)
    {
        Social = new FakeSocialSdk(socialFramesToInitialize);
        // Both SDKs must be in place before the load, because trackers call them while scene 0 is
        // being built.
        World.Sdk.Analytics = Analytics;
        World.Sdk.Social = Social;
        World.Scenes.LoadImmediately(0);
    }

    private static ISceneDefinition[] Scenes(Action<World>?[] scenes)
    {
        var defs = new ISceneDefinition[scenes.Length];
        for (int i = 0; i < scenes.Length; i++)
        {
            // Copied per iteration because the lambda runs after the loop, when i already equals
            // scenes.Length.
            var build = scenes[i];
            // A null action gives an empty scene; the array position is the index used for
            // loading.
            defs[i] = new DelegateScene("scene" + i, w => build?.Invoke(w));
        }
        return defs;
    }

    /// <summary>The progression calls as "Status:text".</summary>
    public List<string> Progressions()
    {
        var list = new List<string>();
        foreach (var c in Analytics.Calls)
            if (c.Method == "Progression") list.Add($"{c.Status}:{c.Text}");
        return list;
    }

    /// <summary>
    /// Counts calls to the social SDK only; analytics calls are kept in Analytics.
    /// </summary>
    public int Calls(string method)
    {
        int n = 0;
        foreach (var c in Social.Calls) if (c.Method == method) n++;
        return n;
    }
}
