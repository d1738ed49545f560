using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Randomness;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Interface;
using Lanternfield.Game.Levels;

namespace Lanternfield.Game.Tests.Loading;

/// <summary>The game's own build: the start-up scene opens the farm, and the round's end moves on through the loader.</summary>
public sealed class StartupSceneTests : IDisposable
{
    private const float Dt = 1f / 60f;

    private readonly World _world;
    private readonly InMemoryPreferenceStore _prefs = new();

    public StartupSceneTests()
    {
        _world = new World(GameScenes.Build(), _prefs, new SeededRandom(1), new MemoryLogSink()) { RethrowExceptions = true };
        _world.Scenes.LoadImmediately(GameScenes.Startup);
    }

    public void Dispose()
    {
        _world.Dispose();
    }

    private LevelLoader Loader => LevelLoader.Instance!;

    private SceneObject Panel => Loader.LoadingPanel!;

    private int StepUntilFarm()
    {
        for (int i = 1; i <= 10; i++)
        {
            _world.StepFrames(1, Dt);
            if (_world.Scenes.ActiveIndex == GameScenes.Farm) return i;
        }
        throw new Xunit.Sdk.XunitException("the farm did not open within 10 frames");
    }

    private int StepUntilReplaced(GameFlowService old)
    {
        for (int i = 1; i <= 10; i++)
        {
            _world.StepFrames(1, Dt);
            if (GameFlowService.Exists && GameFlowService.Instance != old) return i;
        }
        throw new Xunit.Sdk.XunitException("the farm was not reloaded within 10 frames");
    }

    private void Settle() => _world.StepFrames(40, Dt);

    private int Alive<T>() where T : class
    {
        var all = new List<T>();
        _world.Objects.FindAll(all, includeInactive: true);
        return all.Count;
    }

    [Fact]
    public void TheFarmOpensAsynchronouslyBehindTheRisingBarAndTheBootstrapStays()
    {
        var bootstrap = _world.Objects.FindByName(StartupScene.BootstrapName)!;
        Assert.False(Panel.ActiveSelf);
        var fill = Panel.GetComponent<UiLoading>()!.loadingFillImg;
        Assert.Equal(StartupScene.LoadingText, Panel.GetComponentInChildren<UIText>(includeInactive: true)!.Text);

        _world.StepFrames(1, Dt);
        Assert.True(Panel.ActiveSelf);
        float before = fill.FillAmount;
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
        Assert.Null(bootstrap.GetComponent<Updater>());
        Assert.True(GameFlowService.Exists);
    }

    [Fact]
    public void WinningMovesOnToTheNextLevelAndWrapsWhileLosingReloadsIt()
    {
        StepUntilFarm();
        Settle();
        Assert.Equal(1, _prefs.GetInt("Level", -1));

        // Every level plays in the one farm scene: a win opens the next level, the last one wraps to the first.
        int[] savedAfterWin = [2, 1, 2];
        foreach (int saved in savedAfterWin)
        {
            var flow = GameFlowService.Instance!;
            flow.gameEvents.EndRound(true);
            _world.StepFrames(1, Dt);
            _world.Objects.FindFirst<UiPanel_Win>()!.continueBtn.Click();
            Assert.InRange(StepUntilReplaced(flow), 2, 6);
            Settle();

            Assert.Equal(saved, _prefs.GetInt("Level", -1));
            Assert.Equal(saved, LevelCatalog.Current.Number);
        }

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
