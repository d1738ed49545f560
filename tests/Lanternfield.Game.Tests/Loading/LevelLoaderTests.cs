/*
 * Checks which scenes the loader opens, in what order, and what the player sees meanwhile.
 * LoaderWorld builds the start-up scene at index 0, the selector at 1 and marker levels from 2 up,
 * and its Built list records the index of each scene as it is built. The delegate passed to it
 * sets the loader's switches after the start-up scene is built and before the first frame, since
 * the first load already depends on them.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Tests.Loading;

public sealed class LevelLoaderTests
{
    [Theory]
    // Multi-scene: the saved level plus one.
    [InlineData(false, null, 2)]
    [InlineData(false, 2, 3)]
    [InlineData(false, 3, 4)]
    // A finished last level wraps the saved level to 0: the first level again, not the selector.
    [InlineData(false, 0, 2)]
    // Hand-edited stores: past the last scene, or below the levels.
    [InlineData(false, 4, 2)]
    [InlineData(false, 99, 2)]
    [InlineData(false, -3, 2)]
    // One-scene mode plays every level in scene 2.
    [InlineData(true, null, 2)]
    [InlineData(true, 3, 2)]
    [InlineData(true, 99, 2)]
    public void TheFirstLoadOpensTheSavedLevelOrTheFirstLevel(bool oneScene, int? savedLevel, int expected)
    {
        var prefs = new InMemoryPreferenceStore();
        // A null case leaves the "Level" key absent, as on a fresh install, which is different
        // from storing 0.
        if (savedLevel is int level) prefs.SetInt("Level", level);
        using var w = new LoaderWorld(5, l => { l.loadInOneScene = oneScene; l.asyncLoading = false; }, prefs);

        w.Step();

        // Index 0 is the start-up scene itself. With five scenes the last index is 4, so saved
        // level 3 opens scene 4, while saved level 4 would need scene 5 and falls back to scene 2.
        Assert.Equal([0, expected], w.Built);
        Assert.False(w.Panel.ActiveSelf);
    }

    [Fact]
    public void ManualLoadOpensTheSelectorAtOnceEvenWithAsynchronousLoading()
    {
        int reports = 0;
        using var w = new LoaderWorld(5, l =>
        {
            l.manualLoad = true;
            l.asyncLoading = true;
            l.onAsyncLoading += _ => reports++;
        });

        w.Step();

        Assert.Equal([0, 1], w.Built);
        Assert.False(w.Panel.ActiveSelf);
        Assert.Equal(0, reports);
    }

    [Fact]
    public void AsynchronousLoadRunsBehindThePanelReportsFullProgressAndHidesHalfARealSecondAfterDone()
    {
        var progress = new List<float>();
        int done = 0;
        using var w = new LoaderWorld(3, l =>
        {
            l.loadInOneScene = true;
            l.asyncLoading = true;
            l.onAsyncLoading += progress.Add;
            l.onAsyncLoadingDone += () => done++;
        });
        // Real time drives the tail: a paused game still finishes loading.
        Time.TimeScale = 0f;

        // Both hold -1 until the event is seen. The loop ends on the frame the panel goes down, or
        // after 60 frames, and then the range checks below fail on the -1.
        int switchedAt = -1, hiddenAt = -1;
        for (int frame = 1; frame <= 60 && hiddenAt < 0; frame++)
        {
            w.Step();
            if (frame == 1)
            {
                Assert.True(w.Panel.ActiveSelf);
                Assert.Equal(0, w.Active);
            }
            if (switchedAt < 0 && w.Active == 2)
            {
                switchedAt = frame;
                Assert.True(w.Panel.ActiveSelf);
                Assert.Equal(0, done);
            }
            // The block above has already required the panel to be up on the frame of the switch,
            // so hiddenAt is at least one frame later than switchedAt.
            if (switchedAt > 0 && !w.Panel.ActiveSelf) hiddenAt = frame;
        }

        Assert.InRange(switchedAt, 2, 6);
        // Done is seen the frame after the switch; half a second is 30 frames of 1/60 s.
        Assert.InRange(hiddenAt - switchedAt, 30, 32);
        Assert.Equal(1, done);
        Assert.Equal(1f, progress[^1]);
        // Neighbouring reports may be equal but must not fall, so a bar that follows them doesn't
        // run backwards.
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] >= progress[i - 1]);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        Assert.Equal([0, 2], w.Built);
    }

    [Fact]
    public void TheBootstrapSurvivesTheLoadAndADuplicateInAReloadedStartupSceneRemovesItself()
    {
        using var w = new LoaderWorld(3);
        w.StepUntilSettled();
        var bootstrap = w.Bootstrap;
        var loader = w.Loader;
        Assert.Equal(2, w.Active);
        Assert.True(bootstrap.IsAlive);
        Assert.True(bootstrap.KeepAcrossLoads);

        // Reloading the start-up scene builds a second bootstrap next to the kept one. The
        // newcomer has to go, so that Instance still refers to the loader captured before the
        // reload.
        w.World.Scenes.Load(0);
        w.Step();

        Assert.Equal(1, w.CountAlive("Bootstrap"));
        Assert.Same(loader, LevelLoader.Instance);
        Assert.True(bootstrap.IsAlive);
        // The kept loader does the start-up scene's work again, so the level follows.
        w.StepUntilSettled();
        Assert.Equal(2, w.Active);
        Assert.Equal([0, 2, 0, 2], w.Built);
    }

    [Fact]
    public void ALoadAskedWhileOneIsRunningIsIgnored()
    {
        using var w = new LoaderWorld(3);
        w.StepUntilSettled();

        // No frame passes between the two calls, so the first load is still running when the
        // second is asked for. The second is dropped with a warning and isn't queued, which leaves
        // one more 2 in Built.
        w.Loader.Load();
        w.Loader.Load();
        w.StepUntilSettled();

        Assert.Equal([0, 2, 2], w.Built);
        Assert.Equal(1, w.Log.Count(LogLevel.Warning, "a load is already running"));
    }

    [Fact]
    public void ASpecificLevelPastTheLastSceneLoadsTheFirstLevelAndSaysSo()
    {
        using var w = new LoaderWorld(4, l => { l.manualLoad = true; l.loadInOneScene = false; });
        w.Step();

        // Four scenes end at index 3, so scene 7 doesn't exist and scene 2 opens instead. The
        // saved level still follows the request, 7 less one, and not the scene that opened.
        w.Loader.LoadSpecificLevel(7, 7);
        w.Step();

        Assert.Equal([0, 1, 2], w.Built);
        Assert.Equal(6, w.Prefs.GetInt("Level"));
        Assert.Equal(1, w.Log.Count(LogLevel.Error, "no scene 7"));
    }
}
