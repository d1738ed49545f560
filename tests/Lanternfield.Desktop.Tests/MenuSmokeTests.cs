using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Interface.Menus;

namespace Lanternfield.Desktop.Tests;

/// <summary>
/// The window played with real X key and pointer events (xdotool): Enter leaves the title, Esc opens the
/// menu, a setting changed there is kept, and the next run starts with it; the menu changes farm.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MenuSmokeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lanternfield-menus-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // Presses last 150 ms, as a person's do; F12 screenshots show what the window showed at that moment.
    private const string Helpers = """
        # The game in the background on a fresh folder: $pid its process, $wid its window, up and drawing.
        launch() {
          GAME --save-dir "$DIR" --size 1280x720 --seed 3 > "$DIR/run.log" 2>&1 &
          pid=$!
          wid=$(xdotool search --sync --name '^Lanternfield$' | head -1)
          sleep 3
        }
        press() { xdotool keydown "$1"; sleep 0.15; xdotool keyup "$1"; sleep 0.6; }
        shot() {
          local n; n=$(ls "$DIR/screenshots" 2>/dev/null | wc -l)
          press F12
          for i in $(seq 60); do [ "$(ls "$DIR/screenshots" 2>/dev/null | wc -l)" -gt "$n" ] && break; sleep 0.2; done
          sleep 0.3
          mv "$(ls -t "$DIR"/screenshots/*.png | head -1)" "$DIR/$1.png"
        }
        ended() {
          for i in $(seq 150); do kill -0 "$1" 2>/dev/null || return 0; sleep 0.2; done
          echo "the game is still running" >&2; kill "$1"; return 1
        }
        """;

    [XdotoolFact]
    public void Enter_starts_esc_opens_the_menu_and_a_setting_changed_there_survives_a_restart()
    {
        string script = Helpers + "\n" + """
            launch
            xdotool mousemove --window "$wid" 5 5
            shot title
            press Return
            sleep 1
            shot playing
            press Escape
            shot menu
            press Down; press Down; press Return
            for i in 1 2 3 4; do press Down; done
            press Return
            shot settings
            press Escape
            press Up; press Return
            ended "$pid"
            wait "$pid"
            GAME --save-dir "$DIR" --size 1280x720 --seed 3 --frames 90 --screenshot "$DIR/restart.png" >> "$DIR/run.log" 2>&1
            """;
        Play(script);

        var title = PngImage.Load(Path.Combine(_dir, "title.png"));
        var playing = PngImage.Load(Path.Combine(_dir, "playing.png"));
        var menu = PngImage.Load(Path.Combine(_dir, "menu.png"));
        var restart = PngImage.Load(Path.Combine(_dir, "restart.png"));

        // Enter: the title's name goes, the HUD's coin comes.
        Assert.InRange(title.Fraction(720, 65, 860, 125, IsWhite), 0.1, 1.0);
        Assert.InRange(CoinShown(title), 0.0, 0.05);
        Assert.InRange(CoinShown(playing), 0.4, 1.0);
        // Esc: the menu's dark panel covers the left of the field.
        Assert.InRange(playing.Fraction(140, 300, 180, 420, IsPanel), 0.0, 0.05);
        Assert.InRange(menu.Fraction(140, 300, 180, 420, IsPanel), 0.9, 1.0);

        // The frame-rate switch picked in the menu was kept, and the next run starts with the overlay shown.
        using (var store = SqlitePreferenceStore.Open(Path.Combine(_dir, PreferenceLocation.FileName), new MemoryLogSink()))
            Assert.Equal(1, store.GetInt(PlayerSettings.ShowFrameRateKey));
        Assert.InRange(restart.Fraction(440, 600, 840, 720, IsOverlayText), 0.002, 1.0);
        Assert.InRange(title.Fraction(440, 600, 840, 720, IsOverlayText), 0.0, 0.0005);
    }

    [XdotoolFact]
    public void Clicks_and_keys_that_go_down_and_up_between_two_frames_still_count()
    {
        // xdotool's click and key send the press and the release back to back, well inside one frame.
        string script = Helpers + "\n" + """
            launch
            xdotool mousemove --window "$wid" 300 300
            sleep 0.5
            xdotool click 1
            sleep 1
            xdotool key F12
            for i in $(seq 60); do [ "$(ls "$DIR/screenshots" 2>/dev/null | wc -l)" -gt 0 ] && break; sleep 0.2; done
            sleep 0.3
            mv "$(ls -t "$DIR"/screenshots/*.png | head -1)" "$DIR/clicked.png"
            xdotool key Escape
            sleep 0.8
            shot menu
            xdotool key F11
            sleep 1
            xdotool key F11
            sleep 1
            xdotool key F11
            sleep 1
            xdotool key Up
            sleep 0.5
            xdotool key Return
            ended "$pid"
            wait "$pid"
            """;
        Play(script);

        // The click started the round and the quick F12 took its picture; the quick Esc opened the menu.
        var clicked = PngImage.Load(Path.Combine(_dir, "clicked.png"));
        Assert.InRange(CoinShown(clicked), 0.4, 1.0);
        var menu = PngImage.Load(Path.Combine(_dir, "menu.png"));
        Assert.InRange(menu.Fraction(140, 300, 180, 420, IsPanel), 0.9, 1.0);
        // Three quick F11s leave fullscreen on, and the quick Up and Enter quit.
        using var store = SqlitePreferenceStore.Open(Path.Combine(_dir, PreferenceLocation.FileName), new MemoryLogSink());
        Assert.Equal(1, store.GetInt(PlayerSettings.FullscreenKey));
    }

    [XdotoolFact]
    public void The_keys_take_the_farmer_to_the_other_farm_whose_name_the_title_then_shows_and_the_next_run_opens()
    {
        string script = Helpers + "\n" + """
            launch
            xdotool mousemove --window "$wid" 5 5
            shot first
            press Escape
            press Down; press Return
            press Down; press Return
            sleep 1
            shot second
            press Escape
            press Up; press Return
            ended "$pid"
            wait "$pid"
            """;
        Play(script);

        // The farm's name in gold under the game's: "Farm" is short and leaves the band's left end dark, "Deep Woods" reaches it.
        var first = PngImage.Load(Path.Combine(_dir, "first.png"));
        var second = PngImage.Load(Path.Combine(_dir, "second.png"));
        Assert.InRange(first.Fraction(580, 130, 700, 175, IsGold), 0.05, 1.0);
        Assert.InRange(first.Fraction(510, 130, 570, 175, IsGold), 0.0, 0.005);
        Assert.InRange(second.Fraction(510, 130, 570, 175, IsGold), 0.03, 1.0);
        using var store = SqlitePreferenceStore.Open(Path.Combine(_dir, PreferenceLocation.FileName), new MemoryLogSink());
        Assert.Equal(2, store.GetInt(Game.Frame.PrefKeys.LEVEL));
    }

    /// <summary>Runs the played script against this test's folder; a failure shows the game's own output.</summary>
    private void Play(string script)
    {
        var result = DesktopProgram.RunScript("DIR='" + _dir + "'\n" + script, "1280x720");
        string log = File.Exists(Path.Combine(_dir, "run.log")) ? File.ReadAllText(Path.Combine(_dir, "run.log")) : "";
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}\n{log}");
    }

    private static bool IsWhite((byte R, byte G, byte B, byte A) p) => p.R > 230 && p.G > 230 && p.B > 230;

    private static bool IsGold((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 140 && p.B < 90;

    private static bool IsPanel((byte R, byte G, byte B, byte A) p) => p.R < 50 && p.G < 60 && p.B < 80 && p.B > p.R;

    // The overlay's lines: yellow or red frame rate, green time scale, all fully saturated.
    private static bool IsOverlayText((byte R, byte G, byte B, byte A) p) =>
        p.B < 40 && ((p.R > 220 && p.G < 40) || (p.G > 220 && p.R < 40) || (p.R > 220 && p.G > 200));

    /// <summary>The coin icon's share of gold in either of the counters chip's two docks: the top-left corner, or
    /// the bottom-left one it takes while the tutorial's arrow is under its own place.</summary>
    private static double CoinShown(PngImage image) =>
        Math.Max(image.Fraction(35, 35, 80, 80, IsGold), image.Fraction(35, 495, 80, 540, IsGold));
}
