/*
 * Plays the farm frame by frame and checks what the player is shown when the dark takes crops or a
 * station sells a level. The tests read running counts from the feedback and flash components,
 * which the helpers look up by object name, and compare them with the backpack's counts or the
 * purchase events. The two layout tests walk the player to a station, wait for the first purchase
 * and then sample the floating line's rectangle over 50 frames.
 */
using Lanternfield.Engine;
using Lanternfield.Game.Fx;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Interface;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Night.Darkness;
using Lanternfield.Engine.Audio;
using Lanternfield.Game.Tests.Tutorial;

namespace Lanternfield.Game.Tests.Interface;

/// <summary>Losses in the dark and purchases on the real farm, as the player is shown them.</summary>
public class HudFeedbackTests
{
    /// <summary>Swapped in mid-run, so it takes stops of voices it never started.</summary>
    private sealed class PlayedClips : IAudioBackend
    {
        /// <summary>
        /// Clip names in the order they were started, repeats included, so a test can count how
        /// often one sound was played.
        /// </summary>
        public readonly List<string> Started = new();
        public void Play(int voiceId, AudioClip clip, float gain, float pitch, bool loop) => Started.Add(clip.Name);
        public void Stop(int voiceId) { }
        public void SetGain(int voiceId, float gain) { }
        public void SetPitch(int voiceId, float pitch) { }
        public void Pause(int voiceId) { }
        public void Resume(int voiceId) { }
        public void Update() { }
    }

    private static HudFeedback Feedback(TutorialFarm f) => f.Find("HUD Panel").GetComponent<HudFeedback>()!;

    private static CounterFlash Flash(TutorialFarm f) => f.Find("Counters").GetComponent<CounterFlash>()!;

    [Fact]
    public void Each_hit_of_the_dark_that_takes_crops_shows_one_red_minus_over_the_player_and_flashes_the_counters()
    {
        using var f = new TutorialFarm(stagesDone: 5);
        f.FillBackpack();
        var backPack = GameFlowService.Instance!.BackPackController;
        var dark = f.World.Objects.FindFirst<DarkAreaController>()!;
        var fb = Feedback(f);
        // Losses are counted from zero, so the setup must not have shown one, while flashes are
        // counted on top of those already made.
        int shown = 0, hits = 0, flashes = Flash(f).Flashes;
        // Ends after twelve tries or once the second crop kind runs out, whichever comes first.
        for (int i = 0; i < 12 && backPack.CollectibleCounts[1] > 0; i++)
        {
            int before = backPack.CollectibleCounts[0] + backPack.CollectibleCounts[1];
            // The hit is called directly, so the test does not wait for the dark's own timing, and
            // the step after it gives the HUD a frame to respond.
            dark.ControlResourceLosation();
            f.Run.Step();
            int lost = before - (backPack.CollectibleCounts[0] + backPack.CollectibleCounts[1]);
            // A hit may take nothing, and then no new line may appear.
            if (lost == 0)
            {
                Assert.Equal(shown, fb.LossesShown);
                continue;
            }
            hits++;
            shown++;
            Assert.Equal(shown, fb.LossesShown);
            // The sign is the Unicode minus, not a hyphen, and the number sums both crop kinds:
            // one wheat and two of the other lost together read as a single line for 3.
            Assert.Equal("\u2212" + lost, fb.LastText);
            Assert.Equal(fb.LastText, FloatingText.Instance!.Latest);
            Assert.True(Flash(f).IsFlashing);
            Assert.Equal(flashes + hits, Flash(f).Flashes);
        }
        Assert.True(hits > 0, "the dark never took anything");

        // The line rises and fades, then goes; the counters come back to their colours.
        var label = f.Find("Counters").Transform.Find("Coin Text")!.SceneObject.GetComponent<Engine.UI.UIText>()!;
        // Two seconds must outlast both the floating line and the flash.
        f.Run.StepSeconds(2f);
        Assert.Equal(0, FloatingText.Instance!.LiveCount);
        Assert.False(Flash(f).IsFlashing);
        Assert.Equal(Engine.Rendering.Color.White, label.Color);
    }

    [Fact]
    public void Each_level_bought_raises_one_purchase_one_line_one_sound_and_a_pop_of_the_sign()
    {
        // The coins pay for two levels and leave too little for a third, which the last check
        // relies on.
        using var f = new TutorialFarm(stagesDone: 5, coins: 30 + 80);
        var voices = new PlayedClips();
        f.World.Audio.Backend = voices;
        var manager = GameFlowService.Instance!.UpgradeManager;
        var events = new List<(string, int)>();
        manager.OnPurchased += (name, level, _) => events.Add((name, level));

        f.Run.WalkTo(f.Find(FarmNames.StationAxe).Transform.Position);
        var sign = f.Find(FarmNames.StationAxe).Transform.Find("PriceLabel")!;
        bool popped = false;
        // The pop is short-lived, so the sign's scale is sampled in each frame and remembered; one
        // look after the loop could miss it.
        for (int i = 0; i < 360; i++)
        {
            f.Run.Step();
            if (sign.LocalScale.X > 1.05f) popped = true;
        }

        Assert.Equal([("axe", 1), ("axe", 2)], events);
        Assert.Equal(2, Feedback(f).PurchasesShown);
        Assert.Equal("Axe level 2", Feedback(f).LastText);
        Assert.True(popped);
        // Other clips may play during the walk, so only the upgrade sound is counted.
        Assert.Equal(2, voices.Started.Count(c => c == FarmSounds.Upgrade));
        // With no coins left the station stays quiet.
        f.Run.StepSeconds(3f);
        Assert.Equal(2, events.Count);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_purchase_line_starts_above_the_hat_on_screen_and_is_seen_not_hidden_under_the_banner(int width, int height)
    {
        using var f = new TutorialFarm();   // the tutorial's banner is up
        f.World.ScreenWidth = width;
        f.World.ScreenHeight = height;
        f.FillBackpack();
        f.SellAtTheTruck();
        f.Run.WalkTo(f.Find(FarmNames.StationCharacter).Transform.Position);
        // The wait is bounded, so a purchase that never comes fails at the next line and does not
        // hang the test.
        int frames = f.Run.StepWhile(() => Feedback(f).PurchasesShown == 0, 6f);
        Assert.Equal(1, Feedback(f).PurchasesShown);

        // For most of its life the line is drawn, not left out under a HUD block; while drawn it is whole on
        // screen, and its bottom edge stays above the highest point of the hat (its top or the far brim).
        var root = f.Find("Floating Text").Transform;
        var camera = f.World.Cameras.Main!;
        var player = f.Run.Hub.Transform;
        var screen = new Engine.UI.UiRect(0, 0, width, height);
        int drawn = 0, steps = 0;
        for (int i = 0; i < 50; i++, steps++)
        {
            f.Run.Step();
            var hat = player.Position + HudFeedback.HatTop;
            // The camera's forward direction flattened onto the ground points away from the
            // viewer, which is where the far brim lies.
            var away = System.Numerics.Vector3.Normalize(camera.Transform.Forward with { Y = 0 });
            // Seen from above, the far brim can land higher on screen than the hat's top. Screen Y
            // grows upwards here, so the larger value is the one the line has to clear.
            float hatOnScreen = MathF.Max(camera.WorldToScreenPoint(hat).Y, camera.WorldToScreenPoint(hat + away * HudFeedback.HatBrim).Y);
            for (int c = 0; c < root.ChildCount; c++)
            {
                var o = root.GetChild(c).SceneObject;
                // The pattern skips a child without a canvas as well as one whose canvas has
                // yielded, so only a line that is really drawn is measured.
                if (!o.ActiveSelf || o.GetComponent<Engine.UI.Canvas>() is not { Yielded: false }) continue;
                drawn++;
                var box = Engine.UI.RectTransform.Of(o).ScreenRect;
                Assert.True(screen.Encloses(box), $"frame {i}: the line's box {box} leaves the screen");
                Assert.True(box.Y >= hatOnScreen, $"frame {i}: the line's bottom {box.Y} is below the hat's top {hatOnScreen}");
                // One visible line per frame is enough, and stopping here keeps the drawn count
                // from exceeding the step count.
                break;
            }
        }
        // With 50 steps the line must be seen in at least 40.
        Assert.True(drawn >= steps * 0.8f, $"drawn in {drawn} of {steps} frames");
    }

    [Theory]
    [InlineData(720, 1280, FarmNames.StationCharacter)]
    [InlineData(720, 1280, FarmNames.StationTruck)]
    [InlineData(1280, 720, FarmNames.StationTruck)]
    [InlineData(640, 360, FarmNames.StationTruck)]
    public void The_purchase_line_is_seen_at_every_station(int width, int height, string station)
    {
        using var f = new TutorialFarm(stagesDone: 9, coins: 500);
        f.World.ScreenWidth = width;
        f.World.ScreenHeight = height;
        f.Run.WalkTo(f.Find(station).Transform.Position);
        // The coins may buy more than one level during the walk and the wait, so the check below
        // accepts one or more.
        f.Run.StepWhile(() => Feedback(f).PurchasesShown == 0, 6f);
        Assert.True(Feedback(f).PurchasesShown >= 1);

        var root = f.Find("Floating Text").Transform;
        var screen = new Engine.UI.UiRect(0, 0, width, height);
        int drawn = 0, steps = 0;
        for (int i = 0; i < 50; i++, steps++)
        {
            f.Run.Step();
            for (int c = 0; c < root.ChildCount; c++)
            {
                var o = root.GetChild(c).SceneObject;
                if (!o.ActiveSelf || o.GetComponent<Engine.UI.Canvas>() is not { Yielded: false }) continue;
                drawn++;
                // Only the screen's edges are checked here; the height above the hat is left to
                // the test before.
                Assert.True(screen.Encloses(Engine.UI.RectTransform.Of(o).ScreenRect), $"frame {i}: the line leaves the screen");
                break;
            }
        }
        Assert.True(drawn >= steps * 0.8f, $"drawn in {drawn} of {steps} frames");
    }
}
