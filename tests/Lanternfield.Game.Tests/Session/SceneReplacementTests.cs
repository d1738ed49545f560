/*
 * Plays headless sessions on in-memory stores, replaces the farm in the middle of a day and checks
 * what could leak across. The risk lies in static state that outlives a scene: Updater.OnUpdate,
 * TorchController.ID, PrefKeys.UPGRADE, LaunchFlags.Debug and the service instances. StartRound
 * brings either farm, old or new, to a running round, and has to look the services up again after
 * a replacement.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Rendering;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Interface;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Night;
using Lanternfield.Game.Night.Torches;
using Lanternfield.Game.Session;

namespace Lanternfield.Game.Tests.Session;

/// <summary>
/// A running farm replaced by a fresh one, through the HUD's restart and through a panel's scene load: the
/// old scene's timers, interpolations and callbacks must not reach the new one.
/// </summary>
public sealed class SceneReplacementTests
{
    public enum Replacement { HudRestart, PanelLoad }

    /// <summary>
    /// Sets the five tutorial stage keys, the prefix followed by 0 to 4, to 1. The day and night
    /// cycle sleeps while the tutorial runs, so without these keys there would be no old cycle to
    /// test.
    /// </summary>
    private static InMemoryPreferenceStore FinishedTutorial()
    {
        var prefs = new InMemoryPreferenceStore();
        for (int stage = 0; stage < 5; stage++) prefs.SetInt(PrefKeys.TUTORAL + stage, 1);
        prefs.SetInt("SoundState", 1);
        return prefs;
    }

    /// <summary>
    /// Forty frames give a requested load time to finish before the start button is used, and the
    /// instance is read only then, so the click reaches the current farm's panel.
    /// </summary>
    private static void StartRound(GameSession session)
    {
        session.World.StepFrames(40, GameSession.FrameTime);
        Assert.Equal(GameScenes.Farm, session.World.Scenes.ActiveIndex);
        UIService.Instance!.uiPanelStart.OnStartBtnClicked();
        session.World.StepFrames(2, GameSession.FrameTime);
    }

    [Theory]
    [InlineData(Replacement.HudRestart)]
    [InlineData(Replacement.PanelLoad)]
    public void The_old_day_and_night_cycle_never_runs_in_the_new_scene(Replacement how)
    {
        var prefs = FinishedTutorial();
        using var session = new GameSession(prefs, 7, new MemoryLogSink());
        session.World.RethrowExceptions = true;
        var world = session.World;
        StartRound(session);

        var old = GameFlowService.Instance!.DayNightController;
        Assert.True(old.SceneObject.ActiveInHierarchy, "the finished tutorial wakes the cycle");
        int oldNightfalls = 0;
        // The handler stays on the old controller after the replacement, so a late nightfall is
        // counted even though the new farm no longer refers to that controller.
        old.OnChagneWeather += _ => oldNightfalls++;
        var dayColour = old._dayColor;
        // Most of the first day: the old cycle's nightfall is due 30 s after the replacement.
        world.StepSeconds(60f, GameSession.FrameTime);
        Assert.True(old.IsDay);
        // Shows that the old farm really has update handlers registered; with none, the checks
        // after the replacement would pass without testing anything.
        int handlersBefore = Updater.OnUpdate?.Count ?? 0;
        Assert.True(handlersBefore > 0);

        if (how == Replacement.HudRestart) UIService.Instance!.uiPanel_Hud.restart();
        else
        {
            GameFlowService.Instance!.gameEvents.EndRound(false);
            PanelSceneLoad.Load();
        }
        world.StepFrames(40, GameSession.FrameTime);
        Assert.Equal(GameScenes.Farm, world.Scenes.ActiveIndex);
        var fresh = GameFlowService.Instance!.DayNightController;
        Assert.NotSame(old, fresh);
        // The old component is dead but the test still holds the reference, which is why its IsDay
        // can be read further down.
        Assert.False(Component.IsLive(old));
        StartRound(session);

        // Nightfall comes about 90 s into a day. The old cycle had run 60 s, so another 60 s would
        // carry it past 90, while the fresh one reaches only 60 and must still be in daylight.
        world.StepSeconds(60f, GameSession.FrameTime);
        Assert.Equal(0, oldNightfalls);
        Assert.True(old.IsDay, "the replaced cycle turned to night");
        Assert.True(fresh.IsDay);
        Assert.Equal(dayColour, RenderSettings.AmbientLight);
        // After a restart the tutorial runs again and keeps the night away; a reload keeps its finished tutorial.
        Assert.Equal(how == Replacement.PanelLoad, fresh.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_new_scene_starts_its_own_frame_pump_list_and_torch_ids()
    {
        using var session = new GameSession(FinishedTutorial(), 7, new MemoryLogSink());
        var world = session.World;
        StartRound(session);
        // Leftovers planted on purpose: both statics would keep these values if the load did not
        // reset them.
        TorchController.ID = 5;
        PrefKeys.UPGRADE = ["left", "over"];
        var oldList = Updater.OnUpdate;
        Assert.NotNull(oldList);

        world.Scenes.Load(GameScenes.Farm);
        world.Step(GameSession.FrameTime);

        Assert.Equal(0, TorchController.ID);
        Assert.Empty(PrefKeys.UPGRADE);
        // Compares the list object itself, so emptying and reusing the old list would not pass.
        Assert.NotSame(oldList, Updater.OnUpdate);
    }

    [Fact]
    public void Launch_flags_belong_to_their_world()
    {
        using (var first = new GameSession(new InMemoryPreferenceStore(), new SessionOptions { Debug = true }, new MemoryLogSink()))
            Assert.True(LaunchFlags.Debug);
        // This session is given only a seed, so the static flag must go back to false and not keep
        // the first session's value.
        using var second = new GameSession(new InMemoryPreferenceStore(), 1, new MemoryLogSink());
        Assert.False(LaunchFlags.Debug);
    }
}
