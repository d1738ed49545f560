/*
 * Plays short days and nights in a TreeWorld to pin down how the tree keeper counts, saves,
 * restores and points at trees. The keeper's count, _activeTreeInScene, is separate from the trees
 * that really stand, so tests compare it with Standing() and with the saved treeNum. Nightfall
 * grows a tree only while the count is 0, and both that growth and a fall save the count. A new
 * TreeWorld on the same store shows what a restart brings back.
 */
using System.Numerics;
using Lanternfield.Engine.Persistence;

namespace Lanternfield.Game.Tests.Trees;

public class TreeControllerTests
{
    [Fact]
    public void TheFirstNightOnAFreshFarmGrowsOneTreeAtAPlaceSavesItAndPointsAtIt()
    {
        using var w = new TreeWorld();
        Assert.Empty(w.Standing());
        Assert.False(w.Prefs.HasKey("treeNum"));
        Assert.False(w.PointerShown);

        w.UntilFirstNight();

        Assert.Equal(["night"], w.Weather);
        var tree = Assert.Single(w.Standing());
        Assert.Same(w.Trees.Tree, tree);
        Assert.Contains(tree.Transform.Position, TreeWorld.Places);
        Assert.Equal(1, w.Trees._activeTreeInScene);
        Assert.Equal(1, w.SavedCount);
        Assert.Equal(tree.Transform.Position, w.SavedPos);
        Assert.True(w.PointerShown);
        Assert.Same(tree, w.Pointer.target);

        // The next night finds a tree standing and grows none.
        w.UntilNextNight();
        // Two entries for two nights: the day between them raises no event.
        Assert.Equal(["night", "night"], w.Weather);
        Assert.Single(w.Standing());
        Assert.Equal(1, w.SavedCount);
    }

    /// <summary>
    /// The event name is compared exactly, case included, so "Night" is ignored just like "day".
    /// </summary>
    [Theory]
    [InlineData("day")]
    [InlineData("Night")]
    [InlineData("")]
    public void OnlyTheNightEventGrowsATree(string eventName)
    {
        using var w = new TreeWorld();
        w.Trees.ControlNumOfTree(eventName);
        w.Step();
        Assert.Empty(w.Standing());
        Assert.Equal(0, w.Trees._activeTreeInScene);
        Assert.False(w.Prefs.HasKey("treeNum"));
        Assert.False(w.PointerShown);
    }

    [Fact]
    public void FellingTheTreeSavesTheLowerCountHidesThePointerAndTheNextNightGrowsANewOne()
    {
        using var w = new TreeWorld();
        w.UntilFirstNight();
        var first = w.Trees.Tree!;
        var at = first.Transform.Position;

        // The tree is cut with the hammer, not by a call to the keeper, which has to learn of the
        // fall by itself. Its count drops from 1 to 0, and that lets the next nightfall grow
        // another.
        w.Fell(at);

        Assert.Empty(w.Standing());
        Assert.Equal(0, w.Trees._activeTreeInScene);
        Assert.Equal(0, w.SavedCount);
        Assert.False(w.PointerShown);
        Assert.Equal(at, w.SavedPos);   // a fall saves only the count

        w.UntilNextNight();
        var second = Assert.Single(w.Standing());
        Assert.NotSame(first, second);
        Assert.Equal(1, w.SavedCount);
        Assert.Equal(second.Transform.Position, w.SavedPos);
        Assert.Same(second, w.Pointer.target);
        Assert.True(w.PointerShown);
    }

    [Fact]
    public void TreesAreCountedSavedAndRestoredAcrossPlaysOnOneStore()
    {
        // The store outlives the worlds and plays the save file: it holds 1 tree after the first
        // play and 0 after the second, so the third restores none.
        var store = new InMemoryPreferenceStore();
        Vector3 grownAt;
        using (var first = new TreeWorld(store))
        {
            first.UntilFirstNight();
            grownAt = first.Trees.Tree!.Transform.Position;
        }

        using (var second = new TreeWorld(store))
        {
            var tree = Assert.Single(second.Standing());
            Assert.Equal(grownAt, tree.Transform.Position);
            Assert.Equal(1, second.Trees.treeNum);
            Assert.Equal(1, second.Trees._activeTreeInScene);
            Assert.Same(tree, second.Pointer.target);
            Assert.True(second.PointerShown);

            // The restored tree counts as standing: no second tree at nightfall.
            second.UntilFirstNight();
            Assert.Single(second.Standing());

            second.Fell(grownAt);
            Assert.Equal(0, store.GetInt("treeNum", -1));
        }

        using var third = new TreeWorld(store);
        Assert.Empty(third.Standing());
        Assert.Equal(0, third.Trees._activeTreeInScene);
        Assert.False(third.PointerShown);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TwoSavedTreesAreRestoredOnTopOfTheSceneCountWithoutSharingOneTrunk(int sceneCount)
    {
        var store = new InMemoryPreferenceStore();
        store.SetInt("treeNum", 2);
        // Only one position is saved for two trees. The first takes it and the second moves on to
        // Places[1], since two trees in one spot would fall to the same swings.
        var saved = TreeWorld.Places[0];
        store.SetFloat("treex", saved.X);
        store.SetFloat("treey", saved.Y);
        store.SetFloat("treez", saved.Z);

        using var w = new TreeWorld(store, startCount: sceneCount);

        // Restored trees are added to the count the scene starts with: 1 + 2 = 3, though only two
        // stand. One fell then saves 2, the whole count, not 1.
        Assert.Equal(sceneCount + 2, w.Trees._activeTreeInScene);
        var standing = w.Standing();
        Assert.Equal(2, standing.Count);
        Assert.Equal(saved, standing[0].Transform.Position);
        Assert.Equal(TreeWorld.Places[1], standing[1].Transform.Position);
        Assert.Same(standing[1], w.Pointer.target);

        // Each fell takes exactly one tree.
        w.Fell(saved);
        Assert.Single(w.Standing());
        Assert.Equal(sceneCount + 1, w.SavedCount);
    }

    [Fact]
    public void WithOnePlaceOnlyTheSecondRestoredTreeFallsBackToTheSavedPosition()
    {
        var store = new InMemoryPreferenceStore();
        store.SetInt("treeNum", 2);
        var only = TreeWorld.Places[2];
        store.SetFloat("treex", only.X);
        store.SetFloat("treez", only.Z);

        // The first tree has taken the only place, so the second shares the saved spot rather than
        // being dropped.
        using var w = new TreeWorld(store, places: [only]);

        Assert.Equal(2, w.Trees._activeTreeInScene);
        Assert.All(w.Standing(), t => Assert.Equal(only, t.Transform.Position));
    }

    [Fact]
    public void ATutorialTreeIsCountedButSavedOnlyWhenItFalls()
    {
        using var w = new TreeWorld();
        var at = new Vector3(-19, 0, 18);
        // AddTree raises the count but writes no key. treeNum first appears with the fall, and no
        // position is saved even then.
        w.Trees.AddTree(at);
        w.Step();

        Assert.Equal(1, w.Trees._activeTreeInScene);
        Assert.Equal(at, w.Trees.Tree!.Transform.Position);
        Assert.False(w.Prefs.HasKey("treeNum"));

        // While it stands, nightfall grows nothing.
        w.UntilFirstNight();
        Assert.Single(w.Standing());

        w.Fell(at);
        Assert.Equal(0, w.SavedCount);
        Assert.False(w.Prefs.HasKey("treex"));
    }

    [Fact]
    public void AFallenTreeTheKeeperNeverCountedDoesNotDriveTheCountBelowZero()
    {
        using var w = new TreeWorld();
        var stray = new Vector3(5, 0, 5);
        // Spawned straight from the pool, past AddTree and the night event, so the count is still
        // 0 when this tree falls.
        Engine.Pooling.Pool.Spawn(w.TreeTemplate, stray);
        w.Step();

        w.Fell(stray);
        Assert.Equal(0, w.Trees._activeTreeInScene);
        // A -1 here would mean either a missing key or a count below zero; 0 rules out both.
        Assert.Equal(0, w.SavedCount);

        // A negative count would have kept every later night from growing a tree.
        w.UntilFirstNight();
        Assert.Single(w.Standing());
        Assert.Equal(1, w.SavedCount);
    }

    [Fact]
    public void ANightWithoutCandidatePlacesGrowsNothingAndSaysSo()
    {
        // An empty array, unlike null, replaces the default places, so night falls with nowhere to
        // plant. One error is logged, and neither the count nor the save changes.
        using var w = new TreeWorld(places: []);
        w.UntilFirstNight();

        Assert.Equal(["night"], w.Weather);
        Assert.Empty(w.Standing());
        Assert.Equal(0, w.Trees._activeTreeInScene);
        Assert.False(w.Prefs.HasKey("treeNum"));
        Assert.Equal(1, w.T.Log.Count(Engine.LogLevel.Error, "no tree places"));
    }
}
