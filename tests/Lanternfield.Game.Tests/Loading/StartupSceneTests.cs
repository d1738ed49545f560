/*
 * Runs the real start-up, selector and farm scenes in place of marker levels, and follows loads
 * from opening to the end of a round. Start builds the world with the panel on or off, the
 * StepUntil helpers advance it frame by frame to a change and count the frames, and Settle lets
 * the loading tail run out. One test goes through GameSession and keeps its own world, which is
 * why some helpers also have a static form that takes a world. Saved levels are read back from the
 * preference store.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Randomness;
using Lanternfield.Engine.Scenes;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Interface;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Session;

namespace Lanternfield.Game.Tests.Loading;

/// <summary>
/// The game's own build: the start-up scene opens the farm, and the round's end moves on through the loader;
/// the same with the start-up scene loading behind its panel.
/// </summary>
public sealed class StartupSceneTests : IDisposable
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Set by Start. A test that builds its own GameSession leaves it null, so Dispose checks for
    /// that.
    /// </summary>
    private World _world = null!;
    private readonly InMemoryPreferenceStore _prefs = new();

    /// <summary>The game's scenes, opened as a session opens them; <paramref name="async"/> puts the panel in front of every load.</summary>
    private void Start(bool async)
    {
        // The layers are defined before the world opens the start-up scene, so they are in place
        // when scene objects are built. RethrowExceptions below lets an exception from game code
        // fail the test.
        GameLayers.Define();
        var build = BuildSettings.Of(new StartupScene { AsyncLoading = async }, new SelectorScene(), new FarmLevel());
        _world = new World(build, _prefs, new SeededRandom(1), new MemoryLogSink()) { RethrowExceptions = true };
        _world.Open(GameScenes.Startup);
    }

    public void Dispose()
    {
        _world?.Dispose();
    }

    private LevelLoader Loader => LevelLoader.Instance!;

    private SceneObject Panel => Loader.LoadingPanel!;

    /// <summary>
    /// Returns how many frames it took, counting from 1. The check comes after the step, so a farm
    /// that is already open would also give 1; callers who care test the active index first.
    /// </summary>
    private int StepUntilFarm()
    {
        for (int i = 1; i <= 10; i++)
        {
            _world.StepFrames(1, Dt);
            if (_world.Scenes.ActiveIndex == GameScenes.Farm) return i;
        }
        throw new Xunit.Sdk.XunitException("the farm did not open within 10 frames");
    }

    /// <summary>
    /// The farm reloads into the same scene index, so the index can't show the change. A different
    /// GameFlowService instance does, and Exists covers frames where the old one is gone and the
    /// new one isn't there yet.
    /// </summary>
    private int StepUntilReplaced(GameFlowService old)
    {
        for (int i = 1; i <= 10; i++)
        {
            _world.StepFrames(1, Dt);
            if (GameFlowService.Exists && GameFlowService.Instance != old) return i;
        }
        throw new Xunit.Sdk.XunitException("the farm was not reloaded within 10 frames");
    }

    private void Settle() => Settle(_world);

    /// <summary>
    /// 40 frames of 1/60 s are about 0.67 s, longer than the half second the panel stays up after a
    /// load.
    /// </summary>
    private static void Settle(World world) => world.StepFrames(40, Dt);

    private int Alive<T>() where T : class => Alive<T>(_world);

    private static int Alive<T>(World world) where T : class
    {
        var all = new List<T>();
        // Inactive objects are included, so a duplicate that was merely switched off would still
        // be counted.
        world.Objects.FindAll(all, includeInactive: true);
        return all.Count;
    }

    [Fact]
    public void TheGameOpensTheFarmBeforeTheFirstFrameWithNoPanel()
    {
        var prefs = new InMemoryPreferenceStore();
        using var session = new GameSession(prefs, 1, new MemoryLogSink());
        var world = session.World;
        world.RethrowExceptions = true;
        var drawn = new List<(int Scene, bool Panel)>();
        // Records the scene and the panel's state each time the world draws, so a single frame of
        // the start-up scene or the panel would show up in the list.
        world.Draw = w => drawn.Add((w.Scenes.ActiveIndex, LevelLoader.Instance!.LoadingPanel!.ActiveInHierarchy));

        Assert.Equal(GameScenes.Farm, world.Scenes.ActiveIndex);
        Assert.False(LevelLoader.Instance!.asyncLoading);
        session.Step(Dt);
        Settle(world);

        Assert.All(drawn, d => Assert.Equal((GameScenes.Farm, false), d));
        // The default of -1 tells a missing key from a level that was really saved.
        Assert.Equal(1, prefs.GetInt("Level", -1));
        Assert.True(GameFlowService.Exists);
        Assert.Equal(1, Alive<SaveData>(world));
    }

    [Fact]
    public void TheFarmOpensAsynchronouslyBehindTheRisingBarAndTheBootstrapStays()
    {
        Start(async: true);
        var bootstrap = _world.Objects.FindByName(StartupScene.BootstrapName)!;
        // The loader starts before the first frame: that frame shows the panel, not the farm.
        Assert.True(Panel.ActiveSelf);
        Assert.Equal(GameScenes.Startup, _world.Scenes.ActiveIndex);
        var fill = Panel.GetComponent<UiLoading>()!.loadingFillImg;
        Assert.Equal(StartupScene.LoadingText, Panel.GetComponentInChildren<UIText>(includeInactive: true)!.Text);

        _world.StepFrames(1, Dt);
        Assert.True(Panel.ActiveSelf);
        float before = fill.FillAmount;
        // The 1 is the frame stepped just above, so the range counts from the opening of the
        // start-up scene.
        int frames = 1 + StepUntilFarm();
        Assert.InRange(frames, 2, 6);
        Assert.True(fill.FillAmount > before);
        Assert.True(Panel.ActiveSelf);

        Settle();

        Assert.False(Panel.ActiveSelf);
        Assert.True(bootstrap.IsAlive);
        Assert.Same(bootstrap, Loader.SceneObject);
        Assert.Same(bootstrap, SaveData.Instance!.SceneObject);
        // The farm's own copies of the kept services removed themselves.
        Assert.Equal(1, Alive<SaveData>());
        Assert.Equal(1, Alive<GameSettings>());
        Assert.Equal(1, Alive<Updater>());
        // The one Updater left alive lives on an object other than the bootstrap.
        Assert.Null(bootstrap.GetComponent<Updater>());
        Assert.True(GameFlowService.Exists);
    }

    [Theory]
    [InlineData(false, 1, 1)]
    [InlineData(true, 2, 6)]
    public void WinningMovesOnToTheNextLevelAndWrapsWhileLosingReloadsIt(bool async, int minFrames, int maxFrames)
    {
        Start(async);
        if (_world.Scenes.ActiveIndex != GameScenes.Farm) StepUntilFarm();
        Settle();
        Assert.Equal(1, _prefs.GetInt("Level", -1));

        // Every level plays in the one farm scene: a win opens the next level, the last one wraps to the first.
        int[] savedAfterWin = [2, 1, 2];
        foreach (int saved in savedAfterWin)
        {
            // Held before the round ends, because StepUntilReplaced needs the old instance to
            // recognise the new one.
            var flow = GameFlowService.Instance!;
            flow.gameEvents.EndRound(true);
            _world.StepFrames(1, Dt);
            _world.Objects.FindFirst<UiPanel_Win>()!.continueBtn.Click();
            // Without the panel the farm is replaced in exactly one frame. With it the load is
            // spread over two to six.
            Assert.InRange(StepUntilReplaced(flow), minFrames, maxFrames);
            Settle();

            Assert.Equal(saved, _prefs.GetInt("Level", -1));
            Assert.Equal(saved, LevelCatalog.Current.Number);
        }

        // The last win left level 2 saved, so a loss has to bring up a new farm with that number
        // unchanged.
        var before = GameFlowService.Instance!;
        before.gameEvents.EndRound(false);
        _world.StepFrames(1, Dt);
        _world.Objects.FindFirst<UiPanel_Lose>()!.tryAgainBtn.Click();
        StepUntilReplaced(before);

        Assert.Equal(2, _prefs.GetInt("Level", -1));
        Assert.Equal(2, LevelCatalog.Current.Number);
        Assert.Equal(GameScenes.Farm, _world.Scenes.ActiveIndex);
    }
}
