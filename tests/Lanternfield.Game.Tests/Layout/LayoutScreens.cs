using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Randomness;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Interface.Menus;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Tests.HarvestLoop;
using Lanternfield.Game.Tests.Tutorial;
using Lanternfield.Game.Utilities;
using static Lanternfield.Game.Tests.Layout.ScreenLayoutCheck;

namespace Lanternfield.Game.Tests.Layout;

/// <summary>One screen of the game, opened in a live world for the layout check.</summary>
internal sealed class OpenScreen(World world, Action settle, Func<IReadOnlyList<KeepVisible>> keep, IDisposable owner) : IDisposable
{
    public World World { get; } = world;

    /// <summary>Steps the frames the layout needs to follow a new window size.</summary>
    public Action Settle { get; } = settle;

    /// <summary>What must stay visible on this screen now (the player, the tutorial's target).</summary>
    public Func<IReadOnlyList<KeepVisible>> Keep { get; } = keep;

    public void Dispose() => owner.Dispose();
}

/// <summary>
/// Every screen of the game by name. A new screen joins the layout check by adding a row here that
/// opens it (<see cref="Farm"/> opens the farm from a save and then reaches the screen; pass
/// <c>modal: true</c> for a screen that may cover the field, such as a menu or an end panel): the check
/// lays it out at every size of <see cref="ScreenLayoutCheck.Sizes"/>. Mark each box of a new screen
/// with a <see cref="Engine.UI.ScreenElement"/> so what is drawn inside it is checked against it.
/// </summary>
internal static class LayoutScreens
{
    private static readonly Dictionary<string, Func<OpenScreen>> s_screens = new()
    {
        ["start"] = () => OpenStart(),
        ["hud by day"] = () => Farm(f => { }, stagesDone: TutorialStateMachineStages),
        ["night"] = () => Farm(f => f.Run.StepWhile(() => GameFlowService.Instance!.DayNightController.IsDay, 200f), stagesDone: TutorialStateMachineStages),
        ["hud at the largest UI scale"] = () => Farm(f => MenuOf(f).Settings.UiScale = PlayerSettings.MaxUiScale, stagesDone: TutorialStateMachineStages),
        ["tutorial at the largest UI scale"] = () => Farm(f => MenuOf(f).Settings.UiScale = PlayerSettings.MaxUiScale),
        ["frame-rate overlay"] = () => Farm(f => f.Find("DevTools").GetComponent<DebugTool>()!.Enabled = true, stagesDone: TutorialStateMachineStages),
        ["sell pad hint"] = () => Farm(f =>
        {
            foreach (var p in GameFlowService.Instance!.StackPlaceController.Places) p.IsUsable = [true, false];
            for (int i = 0; i < 12; i++) GameFlowService.Instance.BackPackController.AddToPack(FarmHarvestWiring.WheatKind);
            f.Run.WalkTo(FarmSellingWiring.SellAreaCentre with { Y = 0f });
        }, stagesDone: TutorialStateMachineStages),
        ["purchase"] = () => Farm(f => f.Run.WalkTo(f.Find(FarmNames.StationAxe).Transform.Position), stagesDone: TutorialStateMachineStages, coins: 30, settle: 60),
        ["crop loss at night"] = () => Farm(f =>
        {
            f.FillBackpack();
            var dark = f.World.Objects.FindFirst<Game.Night.Darkness.DarkAreaController>()!;
            for (int i = 0; i < 10 && f.Find("HUD Panel").GetComponent<Game.Interface.HudFeedback>()!.LossesShown == 0; i++) dark.ControlResourceLosation();
        }, stagesDone: TutorialStateMachineStages),
        // Modal panels may hide the field; they keep nothing visible.
        ["won"] = () => Farm(f => GameFlowService.Instance!.gameEvents.EndRound(true), stagesDone: TutorialStateMachineStages, modal: true),
        ["lost"] = () => Farm(f => GameFlowService.Instance!.gameEvents.EndRound(false), stagesDone: TutorialStateMachineStages, modal: true),
        ["pause menu"] = () => Farm(f => MenuOf(f).Open(), stagesDone: TutorialStateMachineStages, modal: true),
        ["pause menu after losing focus"] = () => Farm(f => MenuOf(f).Open(focusLost: true), stagesDone: TutorialStateMachineStages, modal: true),
        ["settings"] = () => Farm(f => MenuOf(f).Open(MenuPage.Settings), stagesDone: TutorialStateMachineStages, modal: true),
        ["controls"] = () => Farm(f => MenuOf(f).Open(MenuPage.Controls), stagesDone: TutorialStateMachineStages, modal: true),
        ["pause menu with the frame-rate overlay"] = () => Farm(f => { MenuOf(f).Settings.ShowFrameRate = true; MenuOf(f).Open(); }, stagesDone: TutorialStateMachineStages, modal: true),
        ["settings with the frame-rate overlay"] = () => Farm(f => { MenuOf(f).Settings.ShowFrameRate = true; MenuOf(f).Open(MenuPage.Settings); }, stagesDone: TutorialStateMachineStages, modal: true),
        ["controls with the frame-rate overlay"] = () => Farm(f => { MenuOf(f).Settings.ShowFrameRate = true; MenuOf(f).Open(MenuPage.Controls); }, stagesDone: TutorialStateMachineStages, modal: true),
        ["farms"] = () => Farm(f => Walk(MenuOf(f), MenuPage.Farms, MenuCommand.Down, MenuCommand.Confirm), stagesDone: TutorialStateMachineStages, modal: true),
        ["leave farm"] = () => Farm(f =>
        {
            GameFlowService.Instance!.BackPackController.AddToPack(FarmHarvestWiring.WheatKind);
            Walk(MenuOf(f), MenuPage.LeaveFarm, MenuCommand.Down, MenuCommand.Confirm, MenuCommand.Down, MenuCommand.Confirm);
        }, stagesDone: TutorialStateMachineStages, modal: true),
        ["start on the second farm"] = () => OpenStart(level: 2),
        ["settings over the title"] = OpenStartWith(m => m.Open(MenuPage.Settings)),
        ["title with the frame-rate overlay"] = OpenStartWith(m => m.Settings.ShowFrameRate = true),
    };

    private static GameMenu MenuOf(TutorialFarm f) => f.World.Objects.FindFirst<GameMenu>()!;

    /// <summary>Opens the pause page and moves through it as the keys would, to <paramref name="page"/>.</summary>
    private static void Walk(GameMenu menu, MenuPage page, params MenuCommand[] commands)
    {
        menu.Open();
        foreach (var c in commands) menu.Apply(c);
        if (menu.Page != page) throw new Xunit.Sdk.XunitException($"the menu shows {menu.Page}, not {page}");
    }

    private const int TutorialStateMachineStages = 5;

    static LayoutScreens()
    {
        for (int step = 0; step < TutorialFarm.MeetStep.Length; step++)
        {
            int s = step;
            s_screens[$"tutorial step {s}"] = () => Farm(f =>
            {
                for (int i = 0; i < s; i++) TutorialFarm.MeetStep[i](f);
            });
        }
    }

    public static TheoryData<string> Names
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var name in s_screens.Keys) data.Add(name);
            return data;
        }
    }

    public static OpenScreen Open(string name) => s_screens[name]();

    /// <summary>The farm from a save with <paramref name="stagesDone"/> tutorial stages done, tapped into play, then <paramref name="reach"/>.</summary>
    public static OpenScreen Farm(Action<TutorialFarm> reach, int stagesDone = 0, bool modal = false, int coins = 0, int settle = 3)
    {
        var f = new TutorialFarm(stagesDone, coins);
        reach(f);
        f.Run.Step(2);
        return new OpenScreen(f.World, () => f.Run.Step(settle), modal ? () => [] : () => KeepOf(f), f);
    }

    private static IReadOnlyList<KeepVisible> KeepOf(TutorialFarm f)
    {
        var keep = new List<KeepVisible> { new("the player", f.Hub.Transform.Position + new Vector3(0f, 1f, 0f), 12f) };
        var m = f.Machine;
        // The step's own target when it has one: the off-screen pointer aims there.
        if (m.IsRunning && m.IndicatorPointer?.target is { IsAlive: true } target)
            keep.Add(new("the tutorial's target", target.Transform.Position, 8f));
        else if (m.IsRunning && m.Arrow is { ActiveInHierarchy: true } arrow)
            keep.Add(new("the tutorial's target", arrow.Transform.Position - m.Offset, 8f));
        return keep;
    }

    private static Func<OpenScreen> OpenStartWith(Action<GameMenu> reach) => () =>
    {
        var open = OpenStart();
        reach(open.World.Objects.FindFirst<GameMenu>()!);
        open.World.StepFrames(2, FarmRun.Dt);
        return open;
    };

    private static OpenScreen OpenStart(int level = 1)
    {
        Updater.OnUpdate = null;
        var prefs = new InMemoryPreferenceStore();
        if (level != 1) prefs.SetInt(PrefKeys.LEVEL, level);
        var world = new World(GameScenes.Build(), prefs, new SeededRandom(1), new MemoryLogSink()) { RethrowExceptions = true };
        world.Scenes.LoadImmediately(GameScenes.Farm);
        world.StepFrames(2, FarmRun.Dt);
        return new OpenScreen(world, () => world.StepFrames(3, FarmRun.Dt), () => [], world);
    }
}
