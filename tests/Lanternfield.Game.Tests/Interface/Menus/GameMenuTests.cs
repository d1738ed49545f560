/*
 * Drives the title, the pause menu and the settings with simulated keys, pad, mouse and window
 * focus, and checks their effect on the game. A test opens a menu farm, sends input that is
 * handled frame by frame, and reads the menu's page and selection, the clock, the mixer, the
 * rumble or the stored preferences. Many tests walk by counting rows, so the row order of the
 * pause and settings pages matters to them: Settings is two rows below Resume, and the effects
 * volume is the first setting. Handing one preference store to a second farm stands for restarting
 * the game.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Audio;
using Lanternfield.Engine.Input;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Interface.Menus;
using Lanternfield.Game.Player;
using Lanternfield.Game.Utilities;

namespace Lanternfield.Game.Tests.Interface.Menus;

public sealed class GameMenuTests
{
    public static TheoryData<string> StartInputs => new() { "Enter", "Space", "pad A", "click" };

    [Theory]
    [MemberData(nameof(StartInputs))]
    public void Every_start_input_leaves_the_title_for_the_round(string how)
    {
        using var farm = new MenuFarm(pad: true);
        Assert.True(farm.Menu.TitleShown);
        Assert.False(farm.RoundStarted);

        switch (how)
        {
            case "Enter": farm.Press(Key.Enter); break;
            case "Space": farm.Press(Key.Space); break;
            case "pad A": farm.Press(PadButton.A); break;
            default: farm.ClickAt(new Vector2(200, 300)); break;
        }

        Assert.True(farm.RoundStarted);
        Assert.False(farm.Menu.TitleShown);
        Assert.False(farm.World.Objects.FindByName("Title Screen")!.ActiveSelf);
        // A second press does not start anything again or open a menu.
        farm.Press(Key.Enter);
        Assert.False(farm.Menu.IsOpen);
    }

    [Fact]
    public void A_tapped_enter_that_lasted_less_than_a_frame_still_starts()
    {
        using var farm = new MenuFarm();
        // The key is down and up again before the frame runs, so the title must react to the
        // recorded press and not to a key it finds held.
        farm.World.Input.TapKey(Key.Enter);
        farm.Step();
        Assert.True(farm.RoundStarted);
    }

    public static TheoryData<string> PauseInputs => new() { "Esc", "pad Start", "focus lost" };

    [Theory]
    [MemberData(nameof(PauseInputs))]
    public void Pausing_stops_game_time_and_steering_until_resumed(string how)
    {
        using var farm = new MenuFarm(pad: true);
        farm.Press(Key.Enter);
        var player = PlayerService.Instance!.Transform;

        switch (how)
        {
            case "Esc": farm.Press(Key.Escape); break;
            case "pad Start": farm.Press(PadButton.Start); break;
            // Losing focus is not a key press, so a frame is stepped by hand to let the menu
            // notice it.
            default: farm.World.Input.SetFocused(false); farm.Step(); break;
        }

        Assert.Equal(MenuPage.Pause, farm.Menu.Page);
        Assert.Equal(0f, farm.World.Clock.TimeScale);
        // Taken after the pause. At a time scale of zero nothing is added, so the later comparison
        // can be exact.
        float gameTime = farm.World.Clock.GameTime;
        var at = player.Position;
        // The axis stays pushed until the end of the test. Steering must read zero while the menu
        // is open, and the same push must move the farmer once it closes, with no new input.
        farm.World.Input.KeyboardAxes = new Vector2(1f, 0f);
        farm.Step(30);
        Assert.Equal(gameTime, farm.World.Clock.GameTime);
        Assert.Equal(at, player.Position);
        Assert.Equal(Vector2.Zero, farm.World.Input.Steering);

        // Focus coming back resumes nothing; the page says how to.
        farm.World.Input.SetFocused(true);
        farm.Step(5);
        Assert.True(farm.Menu.IsOpen);
        Assert.Contains("Esc", farm.World.Objects.FindByName("Page Note")!.GetComponent<Engine.UI.UIText>()!.Text, StringComparison.Ordinal);
        if (how == "focus lost") Assert.True(farm.Menu.OpenedByFocusLoss);

        if (how == "pad Start") farm.Press(PadButton.Start);
        else farm.Press(Key.Escape);
        Assert.False(farm.Menu.IsOpen);
        Assert.Equal(1f, farm.World.Clock.TimeScale);
        farm.Step(30);
        Assert.True(player.Position.X > at.X + 0.5f, "the farmer walks again once the menu is closed");
    }

    [Fact]
    public void The_time_scale_set_before_the_menu_comes_back_after_it()
    {
        using var farm = new MenuFarm();
        farm.Press(Key.Enter);
        // A value other than 1, so a menu that simply put back normal speed would fail.
        farm.World.Clock.TimeScale = 1.5f;
        farm.Press(Key.Escape);
        Assert.Equal(0f, farm.World.Clock.TimeScale);
        // Goes into Settings, back to the pause page and out. Changing pages must not store the
        // paused zero as the scale to restore.
        farm.Keys(Key.Down, Key.Down, Key.Enter, Key.Escape, Key.Escape);
        Assert.False(farm.Menu.IsOpen);
        Assert.Equal(1.5f, farm.World.Clock.TimeScale);
    }

    [Fact]
    public void Keys_move_through_the_pages_and_esc_walks_back_out()
    {
        using var farm = new MenuFarm();
        // The menu opens straight from the title here; no round has been started.
        farm.Press(Key.Escape);
        Assert.Equal(farm.RowIndex("Resume"), farm.Menu.Selected);

        // Three steps down from Resume pass the farm row and Settings and end on Controls.
        farm.Keys(Key.Down, Key.Down, Key.Down);
        Assert.Equal(farm.RowIndex("Controls"), farm.Menu.Selected);
        farm.Press(Key.Enter);
        Assert.Equal(MenuPage.Controls, farm.Menu.Page);
        // Only the Back button can be picked on the controls page.
        Assert.Equal(farm.RowIndex("Back"), farm.Menu.Selected);
        farm.Press(Key.Down);
        Assert.Equal(farm.RowIndex("Back"), farm.Menu.Selected);

        farm.Press(Key.Escape);
        Assert.Equal(MenuPage.Pause, farm.Menu.Page);
        // Up from Controls would give Settings. Landing on Quit shows that coming back selects the
        // first row again and that moving up from there wraps to the last.
        farm.Press(Key.Up);
        Assert.Equal(farm.RowIndex("Quit"), farm.Menu.Selected);
        farm.Press(Key.Escape);
        Assert.False(farm.Menu.IsOpen);
    }

    [Fact]
    public void The_pad_moves_with_the_d_pad_and_the_stick_picks_with_a_and_goes_back_with_b()
    {
        using var farm = new MenuFarm(pad: true);
        farm.Press(PadButton.Start);
        farm.Press(PadButton.DpadDown);
        farm.Press(PadButton.DpadDown);
        farm.Press(PadButton.A);
        Assert.Equal(MenuPage.Settings, farm.Menu.Page);

        // One tilt past half way moves once; held on, it repeats after a pause, in real time.
        farm.World.Input.SetPadStick(new Vector2(0f, -0.9f));
        farm.Step();
        Assert.Equal(1, farm.Menu.Selected);
        // With N frames in the delay, the first step and these N - 2 make N - 1, just short of a
        // repeat. The four frames after that make N + 3, enough for one repeat but not for a
        // second.
        farm.Step((int)(MenuNavigator.RepeatDelay / MenuFarm.Dt) - 2);
        Assert.Equal(1, farm.Menu.Selected);
        farm.Step(4);
        Assert.Equal(2, farm.Menu.Selected);
        // The stick is let go first, so the next tilt counts as a new one; at 0.3 it stays under
        // half way and must not move the selection however long it is held.
        farm.World.Input.SetPadStick(Vector2.Zero);
        farm.Step();
        farm.World.Input.SetPadStick(new Vector2(0f, 0.3f));
        farm.Step(40);
        Assert.Equal(2, farm.Menu.Selected);

        farm.Press(PadButton.B);
        Assert.Equal(MenuPage.Pause, farm.Menu.Page);
        farm.Press(PadButton.B);
        Assert.False(farm.Menu.IsOpen);
    }

    [Fact]
    public void The_mouse_picks_rows_and_steps_values_with_the_arrows()
    {
        using var farm = new MenuFarm();
        farm.Press(Key.Enter);
        farm.Press(Key.Escape);
        farm.Click(farm.Row("Settings"));
        Assert.Equal(MenuPage.Settings, farm.Menu.Page);

        var volume = farm.Row("Effects volume");
        // Each arrow click is a step of ten: 100 goes to 90, then 80, and one click on More brings
        // it back to 90.
        farm.Click(volume.Transform.Find("Less")!.SceneObject);
        farm.Click(volume.Transform.Find("Less")!.SceneObject);
        Assert.Equal(80, farm.Menu.Settings.EffectsVolume);
        farm.Click(volume.Transform.Find("More")!.SceneObject);
        Assert.Equal(90, farm.Menu.Settings.EffectsVolume);
        Assert.Equal("90%", farm.Menu.ShownValue(farm.RowIndex("Effects volume")));

        // Pointing at a row selects it, so Enter then acts on what the mouse shows.
        var mute = farm.Row("Mute");
        // The pointer only hovers, without its button down, so selecting must not need a click.
        farm.World.Input.SetPointer(Engine.UI.RectTransform.Of(mute).ScreenRect.Center, false);
        farm.Step();
        Assert.Equal(farm.RowIndex("Mute"), farm.Menu.Selected);

        // Clicks on the menu never reach the game underneath.
        farm.Click(farm.Row("Back"));
        farm.Click(farm.Row("Resume"));
        Assert.False(farm.Menu.IsOpen);
        Assert.True(farm.RoundStarted);
    }

    [Fact]
    public void Volume_and_mute_reach_the_mixer_in_decibels_at_once_and_are_kept()
    {
        var prefs = new InMemoryPreferenceStore();
        using (var farm = new MenuFarm(prefs))
        {
            // Zero decibels is full level, the state before any setting is stored.
            Assert.Equal((0f, 0f), farm.MixerLevels());
            farm.Press(Key.Escape);
            farm.Keys(Key.Down, Key.Down, Key.Enter);
            // Five steps of ten take the volume from 100 to 50.
            farm.Keys(Key.Left, Key.Left, Key.Left, Key.Left, Key.Left);
            Assert.Equal(50, prefs.GetInt(PlayerSettings.EffectsVolumeKey));
            Assert.Equal(AudioMixer.LinearToDb(0.5f), farm.MixerLevels().Effects, 3);
            // Half the amplitude is 20 * log10(0.5), about -6.02 dB. The written number, compared
            // to one decimal, keeps the check above from passing on a wrong conversion alone.
            Assert.Equal(-6.02f, farm.MixerLevels().Effects, 1);

            farm.Keys(Key.Down, Key.Enter);
            // The key stores whether sound is on, so muting writes 0. The fallback of -1 tells a
            // stored 0 from a missing key.
            Assert.Equal(0, prefs.GetInt(PlayerSettings.SoundKey, -1));
            Assert.Equal(AudioMixer.MinVolumeDb, farm.MixerLevels().Master);
            Assert.Equal("On", farm.Menu.ShownValue(farm.RowIndex("Mute")));
        }

        // The next run starts with what was set.
        using (var again = new MenuFarm(prefs))
        {
            // Mute lowers only the master level; the effects level keeps its own value, so
            // unmuting can bring it back.
            Assert.Equal(AudioMixer.MinVolumeDb, again.MixerLevels().Master);
            Assert.Equal(-6.02f, again.MixerLevels().Effects, 1);
            again.Press(Key.Escape);
            // Right on the mute row switches it just as Enter did before.
            again.Keys(Key.Down, Key.Down, Key.Enter, Key.Down, Key.Right);
            Assert.Equal(1, prefs.GetInt(PlayerSettings.SoundKey));
            Assert.Equal(0f, again.MixerLevels().Master);
        }
    }

    [Fact]
    public void Volume_stops_at_its_ends()
    {
        var s = new PlayerSettings(new InMemoryPreferenceStore());
        s.StepVolume(1);
        Assert.Equal(100, s.EffectsVolume);
        // Ten steps reach zero from 100, and the other five must leave it there.
        for (int i = 0; i < 15; i++) s.StepVolume(-1);
        Assert.Equal(0, s.EffectsVolume);
    }

    [Fact]
    public void Ui_scale_frame_rate_and_fullscreen_apply_at_once_and_share_their_keys()
    {
        var prefs = new InMemoryPreferenceStore();
        using var farm = new MenuFarm(prefs);
        farm.Press(Key.Enter);
        var hud = farm.World.Objects.FindByName("UI Canvas")!.GetComponent<Engine.UI.Canvas>()!;
        // The search includes inactive objects so that the overlay is found even if its object is
        // switched off.
        var overlay = farm.World.Objects.FindFirst<Game.Utilities.DebugTool>(includeInactive: true)!;
        Assert.False(overlay.Enabled);

        farm.Press(Key.Escape);
        farm.Keys(Key.Down, Key.Down, Key.Enter);
        // UI scale is five rows below the effects volume.
        for (int i = 0; i < 5; i++) farm.Press(Key.Down);
        Assert.Equal(farm.RowIndex("UI scale"), farm.Menu.Selected);
        // From Auto, three steps right reach 125. One step left gives 100, two more pass a single
        // value and return to Auto, and another wraps round to the last entry, 200%.
        farm.Keys(Key.Right, Key.Right, Key.Right);
        Assert.Equal(125, prefs.GetInt(PlayerSettings.UiScaleKey));
        // The store holds a percentage and the canvas takes a factor, so 125 becomes 1.25.
        Assert.Equal(1.25f, hud.UserScale);
        farm.Press(Key.Left);
        Assert.Equal(1f, hud.UserScale);
        farm.Keys(Key.Left, Key.Left);
        Assert.Equal("Auto", farm.Menu.ShownValue(farm.RowIndex("UI scale")));
        farm.Press(Key.Left);
        Assert.Equal("200%", farm.Menu.ShownValue(farm.RowIndex("UI scale")));

        // F3 and the menu row are one switch.
        farm.Press(Key.F3);
        Assert.True(overlay.Enabled);
        Assert.Equal(1, prefs.GetInt(PlayerSettings.ShowFrameRateKey));
        Assert.Equal("On", farm.Menu.ShownValue(farm.RowIndex("Frame rate (F3)")));
        // The frame rate row is directly above UI scale, and Enter there undoes what F3 switched
        // on.
        farm.Press(Key.Up);
        farm.Press(Key.Enter);
        Assert.False(overlay.Enabled);

        farm.Press(Key.F11);
        Assert.Equal(1, prefs.GetInt(PlayerSettings.FullscreenKey));
        Assert.Equal("On", farm.Menu.ShownValue(farm.RowIndex("Fullscreen (F11)")));
        farm.Press(Key.F11);
        Assert.False(farm.Menu.Settings.Fullscreen);
    }

    [Fact]
    public void Vibration_is_on_by_default_its_key_holds_off_and_purchases_rumble_only_while_on()
    {
        var prefs = new InMemoryPreferenceStore();
        using var farm = new MenuFarm(prefs, pad: true);
        farm.Press(PadButton.A);
        Assert.True(farm.Menu.Settings.Vibration);
        var hud = Game.Interface.UIService.Instance!;

        hud.AddCurrency(50);
        farm.Step();
        // Takes and drops any rumble left from the start or the coins gained, so what is read next
        // can only come from the spending.
        farm.World.Input.TakeRumble();
        // A negative amount is a purchase. No frame runs before the read, so the rumble must be
        // requested within this call.
        hud.AddCurrency(-20);
        Assert.True(farm.World.Input.TakeRumble().Strength > 0f);

        farm.Press(PadButton.Start);
        farm.Keys(Key.Down, Key.Down, Key.Enter, Key.Down, Key.Down, Key.Enter);
        Assert.False(farm.Menu.Settings.Vibration);
        // The vibration key is stored the other way round: 1 means off, and an empty store means
        // on.
        Assert.Equal(1, prefs.GetInt(GameSettings_VibrationKey()));
        hud.AddCurrency(-10);
        Assert.Equal(0f, farm.World.Input.TakeRumble().Strength);
    }

    private static string GameSettings_VibrationKey() => PrefKeys.GetSettingPrefKey(PrefKeys.PrefSettings.Vibration);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_pad_and_enter_press_the_round_end_panels_button(bool won)
    {
        using var farm = new MenuFarm(pad: true);
        farm.Press(PadButton.A);
        int pressed = 0;
        var panels = farm.World.Objects.FindFirst<Game.Interface.UiManager>()!;
        // The lookup includes inactive objects because it runs before the round has ended, when
        // the panel may still be hidden.
        var button = (won ? panels.winPanel : panels.losePanel).GetComponentInChildren<Engine.UI.UIButton>(includeInactive: true)!;
        // Adds a counter beside whatever the button already does. The count must be exactly one,
        // so a single press may not fire twice.
        button.AddListener(() => pressed++);
        GameFlowService.Instance!.gameEvents.EndRound(won);
        farm.Step();

        if (won) farm.Press(PadButton.A);
        else farm.Press(Key.Enter);
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void Quit_asks_the_host_to_close()
    {
        using var farm = new MenuFarm();
        farm.Press(Key.Escape);
        // The menu opens on Resume, the first row, so Up wraps to Quit at the end.
        farm.Keys(Key.Up, Key.Enter);
        Assert.True(farm.World.QuitRequested);
    }

    [Fact]
    public void A_settings_row_added_before_the_first_frame_shows_and_works()
    {
        using var farm = new MenuFarm();
        // A fresh scene: the menu reads its extra rows at its first frame.
        int picked = 0;
        var extra = new SceneObject("Extra Menu");
        extra.AddComponent<Engine.UI.Canvas>();
        // The initializer adds the row to the menu's list before the component joins the scene,
        // and so before the first frame reads it.
        var menu = extra.AddComponent(new GameMenu
        {
            extraSettings = { MenuRow.Option("Quality", () => "Auto" + picked, d => picked += d) },
        });
        farm.Step();
        menu.Open(MenuPage.Settings);
        var rows = menu.Current!.Rows;
        // Extra rows go after the built-in settings but before Back, which stays last.
        Assert.Equal("Quality", rows[^2].Label);
        Assert.Equal("Back", rows[^1].Label);
        // The page opens on its first row, so the first Up wraps to Back and the second reaches
        // the added row.
        menu.Apply(MenuCommand.Up);
        menu.Apply(MenuCommand.Up);
        // Right hands the row a step of +1, which takes the counter from 0 to 1 and the shown
        // value to "Auto1".
        menu.Apply(MenuCommand.Right);
        Assert.Equal(1, picked);
        Assert.Equal("Auto1", menu.ShownValue(rows.Count - 2));
    }
}
