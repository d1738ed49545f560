/*
 * Checks the SDK objects that outlive scene loads: the persistent root with its event relay, and
 * the analytics initialiser. RelayWorld offers four scenes, and the tests move between them and
 * listen on the relay for level events or read the log. The objects are reached through static
 * members, which should go on naming the surviving instance after a reload or a duplicate.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Tests.Analytics;

public sealed class SdkHooksTests
{
    private static SceneObject Root()
    {
        var root = new SceneObject("Root");
        root.AddComponent<VantorinPersistentRoot>();
        root.AddComponent<SaveData>();
        return root;
    }

    /// <summary>Scene 0: the kept root; 1: the selector slot; 2: a level with its registry; 3: a level without one.</summary>
    private static SdkWorld RelayWorld(InMemoryPreferenceStore? prefs = null) => new(
    [
        _ => Root(),
        _ => new SceneObject("Selector"),
        _ => new SceneObject("Flow").AddComponent<GameFlowService>(),
        _ => new SceneObject("Bare level"),
    ], prefs: prefs);

    [Fact]
    public void ALevelSceneRaisesLevelLoadedWithTheSavedLevelOneFrameAfterItLoads()
    {
        var prefs = new InMemoryPreferenceStore();
        // This saved level is what subscribers receive, not the index of the loaded scene, which
        // is 2.
        prefs.SetInt("Level", 4);
        using var w = RelayWorld(prefs);
        w.Step();
        var levels = new List<int>();
        VantorinPersistentRoot.VantSdkEvents!.OnLevelLoaded += levels.Add;

        w.World.Scenes.Load(2);
        // The first step after Load passes without an event and the second raises it, so a handler
        // has one frame in which the new scene already runs.
        w.Step();
        Assert.Empty(levels);
        w.Step();

        Assert.Equal([4], levels);
        Assert.Equal(0, w.Log.Count(LogLevel.Error, "GameFlowServices"));
    }

    [Fact]
    public void TheSelectorRaisesNothingAndALevelWithoutItsRegistryWritesTheErrorLine()
    {
        using var w = RelayWorld();
        w.Step();
        var levels = new List<int>();
        VantorinPersistentRoot.VantSdkEvents!.OnLevelLoaded += levels.Add;

        // The selector scene has no GameFlowService either, yet it must produce neither an event
        // nor an error.
        w.World.Scenes.Load(1);
        w.Step(3);
        Assert.Empty(levels);
        Assert.DoesNotContain(w.Log.Lines, l => l.Level == LogLevel.Error);

        w.World.Scenes.Load(3);
        // Three frames leave time for a repeated message. The comparison with a one-element list
        // proves that the error is written once, not every frame.
        w.Step(3);
        Assert.Empty(levels);
        Assert.Equal(
            [(LogLevel.Error, "Place GameFlowServices Prefab in the scene , here subscription to events is required for analytics")],
            w.Log.Lines.Where(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void ASecondRootInAReloadedStartupSceneRemovesItselfAndTheRelayIsNotAddedTwice()
    {
        using var w = RelayWorld();
        w.Step();
        var root = VantorinPersistentRoot.VantPersistentRoot!;
        var relay = VantorinPersistentRoot.VantSdkEvents!;
        Assert.True(root.SceneObject.KeepAcrossLoads);

        // The first root is kept across loads, so building scene 0 again puts a second one beside
        // it, and that one has to go.
        w.World.Scenes.Load(0);
        w.Step();

        Assert.Same(root, VantorinPersistentRoot.VantPersistentRoot);
        Assert.Same(relay, VantorinPersistentRoot.VantSdkEvents);
        var relays = new List<VantorinSdkEvents>();
        // Inactive objects are included so that a duplicate which was merely switched off would be
        // counted too.
        w.World.Objects.FindAll(relays, includeInactive: true);
        Assert.Single(relays);
        var roots = new List<VantorinPersistentRoot>();
        w.World.Objects.FindAll(roots, includeInactive: true);
        Assert.Single(roots);
    }

    [Fact]
    public void ANewerAnalyticsInitialiserReplacesTheOlderAndInitialisesAgain()
    {
        using var w = new SdkWorld([_ => new SceneObject("GA").AddComponent<GAInitializer>()]);
        var first = GAInitializer.instance!;
        Assert.Single(w.Analytics.Calls, c => c.Method == "Initialize");

        // Here the newcomer wins, unlike the persistent root, where the first one stays. Only the
        // old component is removed; its SceneObject lives on, and the second Initialize call comes
        // from the replacement.
        var second = new SceneObject("GA 2").AddComponent<GAInitializer>();

        Assert.False(first.IsAlive);
        Assert.True(first.SceneObject.IsAlive);
        Assert.Same(second, GAInitializer.instance);
        Assert.Equal(2, w.Analytics.Calls.Count(c => c.Method == "Initialize"));
    }
}
