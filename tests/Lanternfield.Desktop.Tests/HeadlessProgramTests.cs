/*
 * Runs the built program with --headless and checks what it prints, its exit code and the files it
 * leaves. Headless starts the process without display variables, SummaryOf picks out the one
 * summary line, and Field reads a single value from it. The replay tests record a session to a
 * file and play it back, comparing the saved state and making sure that playback leaves existing
 * saves alone. The last two theories damage a replay or a store before the start: a bad replay
 * must end the run, while a bad store must be reported and played on. Files go into a temporary
 * folder that is deleted after each case.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Session;

namespace Lanternfield.Desktop.Tests;

/// <summary>The built program with --headless, on a machine without a display.</summary>
[Collection(WindowCollection.Name)]
public sealed class HeadlessProgramTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lanternfield-headless-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The display variables are removed as well, so a run that tried to open a window would fail
    /// even on a developer's desktop.
    /// </summary>
    private DesktopProgram.Result Headless(params string[] args) =>
        DesktopProgram.Run(["--headless", .. args], withoutDisplay: true);

    /// <summary>
    /// Assert.Single both finds and checks the line: no summary fails the test, and so do two.
    /// </summary>
    private static string SummaryOf(DesktopProgram.Result r) =>
        Assert.Single(Lines(r.StdOut), l => l.StartsWith("headless: ", StringComparison.Ordinal));

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Takes the text after the first "name " up to the next space or comma, so "frames 300, coins
    /// 0" gives "300" for frames. The search is not bound to whole words: a name that also ends an
    /// earlier word would match there first.
    /// </summary>
    private static string Field(string summary, string name)
    {
        int at = summary.IndexOf(name + " ", StringComparison.Ordinal);
        Assert.True(at >= 0, $"no {name} in: {summary}");
        return summary[(at + name.Length + 1)..].Split(' ', ',')[0];
    }

    [Fact]
    public void Help_lists_the_session_options()
    {
        var r = DesktopProgram.Run(["--help"], withoutDisplay: true);
        Assert.Equal(0, r.ExitCode);
        foreach (var option in new[] { "--headless", "--seconds", "--autoplay", "--record", "--replay", "--status-every" })
            Assert.Contains(option, r.StdOut, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--seconds", "0")]
    [InlineData("--seconds", "-3")]
    [InlineData("--status-every", "0")]
    public void Impossible_session_values_are_refused_before_anything_runs(string option, string value)
    {
        var r = Headless(option, value, "--save-dir", _dir);
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains(option, r.StdErr, StringComparison.Ordinal);
        // The store file is made by a run that starts, so its absence shows that the value was
        // refused before the game touched the save folder.
        Assert.False(File.Exists(Path.Combine(_dir, PreferenceLocation.FileName)));
    }

    [Fact]
    public void Runs_without_a_display_and_prints_one_summary_line()
    {
        var r = Headless("--seconds", "5", "--seed", "3", "--save-dir", _dir);

        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.Equal("", r.StdErr);
        string summary = SummaryOf(r);
        Assert.Equal("5.00", Field(summary, "game"));
        // Five seconds of game time at 60 steps a second make 300 frames, however fast the machine
        // runs them.
        Assert.Equal("300", Field(summary, "frames"));
        Assert.Equal("0", Field(summary, "deliveries"));
        Assert.Equal("0", Field(summary, "coins"));
        Assert.Equal("3", Field(summary, "seed"));
        Assert.Matches("allocated [0-9]+ B/frame", summary);
        // The same store as the window: the start was saved.
        using var store = SqlitePreferenceStore.Open(Path.Combine(_dir, PreferenceLocation.FileName), new MemoryLogSink());
        Assert.Equal(1, store.GetInt("SoundState"));
        // No coins were earned, yet the key must exist: the test looks for a saved start, not for
        // progress.
        Assert.True(store.HasKey("coin"));
    }

    [Theory]
    [InlineData(1, "Farm")]
    [InlineData(2, "Deep Woods")]
    public void Level_picks_the_level_and_the_summary_says_whether_its_goal_was_reached(int level, string name)
    {
        // The 900 seconds are game time and give the autoplay room to reach all three goal steps;
        // the seed is fixed so the outcome does not vary.
        var r = Headless("--autoplay", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seconds", "900", "--seed", "1", "--save-dir", _dir);

        Assert.True(r.ExitCode == 0, r.StdErr);
        string summary = SummaryOf(r);
        Assert.Contains($"level {level} \"{name}\", goal 3/3 reached", summary, StringComparison.Ordinal);
        // Levels 1 and 2 are accepted above, so 3 is the first number past the end. Adding a level
        // means changing this value too.
        var refused = Headless("--level", "3", "--save-dir", _dir);
        Assert.NotEqual(0, refused.ExitCode);
        Assert.Contains("--level", refused.StdErr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_short_run_names_its_level_and_an_unreached_goal()
    {
        // Neither a level nor autoplay is given, so this also pins level 1 as the default in an
        // empty save folder.
        string summary = SummaryOf(Headless("--seconds", "5", "--save-dir", _dir));
        Assert.Contains("level 1 \"Farm\", goal 0/3 not reached", summary, StringComparison.Ordinal);
    }

    [Fact]
    public void A_recorded_session_replays_to_the_same_store_headless()
    {
        string file = Path.Combine(_dir, "play.lfr");
        string recordDir = Path.Combine(_dir, "rec");
        var rec = Headless("--seconds", "20", "--seed", "41", "--autoplay", "--save-dir", recordDir, "--record", file);
        Assert.True(rec.ExitCode == 0, rec.StdErr);
        Assert.True(File.Exists(file));

        // Played on a store in memory: the recorded folder must not change.
        byte[] before = File.ReadAllBytes(Path.Combine(recordDir, PreferenceLocation.FileName));
        var play = Headless("--replay", file);
        Assert.True(play.ExitCode == 0, play.StdErr);
        // The summary's store field stands for the saved state, so equal fields mean that the
        // replay ended with the same saves as the recording.
        Assert.Equal(Field(SummaryOf(rec), "store"), Field(SummaryOf(play), "store"));
        Assert.Contains("Replay: the saved state matches the recording", play.StdOut, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(recordDir, PreferenceLocation.FileName)));

        // Played with the recording's own folder as the player's data folder: a scratch copy, nothing written.
        var again = DesktopProgram.Run(["--headless", "--replay", file], withoutDisplay: true,
            environment: new() { ["XDG_DATA_HOME"] = Path.Combine(_dir, "home") });
        Assert.True(again.ExitCode == 0, again.StdErr);
        Assert.Equal(Field(SummaryOf(rec), "store"), Field(SummaryOf(again), "store"));
        // XDG_DATA_HOME named a folder that did not exist, so finding it afterwards would mean the
        // replay had created it.
        Assert.False(Directory.Exists(Path.Combine(_dir, "home")), "a replay must not make or write a data folder");
    }

    [XvfbFact]
    public void A_window_session_records_and_replays_in_the_window_and_headless()
    {
        string file = Path.Combine(_dir, "window.lfr");
        string recordDir = Path.Combine(_dir, "window");
        var rec = DesktopProgram.Run(["--frames", "90", "--seed", "5", "--save-dir", recordDir, "--record", file], virtualScreen: "640x360");
        Assert.True(rec.ExitCode == 0, rec.StdErr);
        Assert.Contains("Replay saved:", rec.StdOut, StringComparison.Ordinal);
        var replay = ReplayFile.Read(file);
        Assert.Equal(5UL, replay.Seed);
        // The recording may hold one frame fewer than the 90 asked for, but not more.
        Assert.InRange(replay.Frames.Count, 89, 90);

        var headless = Headless("--replay", file);
        Assert.True(headless.ExitCode == 0, headless.StdErr);
        Assert.Contains("Replay: the saved state matches the recording", headless.StdOut, StringComparison.Ordinal);

        // A folder with the player's own progress: the replay shows the recording and leaves the progress alone.
        string shown = Path.Combine(_dir, "shown");
        // The using block closes the store before its files are read below, so the snapshot holds
        // the finished state and no open connection changes it later.
        using (var own = SqlitePreferenceStore.Open(Path.Combine(shown, PreferenceLocation.FileName), new MemoryLogSink()))
            own.SetInt("coin", 777);
        var before = Directory.GetFiles(shown).ToDictionary(f => f, File.ReadAllBytes);
        var window = DesktopProgram.Run(["--replay", file, "--save-dir", shown], virtualScreen: "640x360");
        Assert.True(window.ExitCode == 0, window.StdErr);
        Assert.Contains("Replay: the saved state matches the recording", window.StdOut, StringComparison.Ordinal);
        // Comparing the sorted names catches files added or removed, which the byte comparison of
        // the known files would miss. Both sides are sorted because GetFiles promises no order.
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(shown).Order());
        foreach (var (f, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(f));
    }

    public static TheoryData<string> BadReplays => new() { "missing", "garbage", "truncated", "flipped" };

    [Theory]
    [MemberData(nameof(BadReplays))]
    public void A_bad_replay_gives_one_error_line_and_exit_code_2(string kind)
    {
        string file = Path.Combine(_dir, "bad.lfr");
        if (kind != "missing")
        {
            // A valid one-frame replay is written first, so that the truncated and flipped kinds
            // differ from a good file just by their damage.
            var data = new ReplayData(1, false, [], 0, [new InputFrame { Dt = 1 / 60f, ScreenWidth = 640, ScreenHeight = 360 }]);
            ReplayFile.Write(file, data);
            byte[] bytes = File.ReadAllBytes(file);
            // Truncated loses its last 3 bytes. Flipped keeps its length and changes the lowest
            // bit of the fifth byte from the end: of 100 bytes, index 95 is altered while 0 to 94
            // and 96 to 99 stay, so a length check alone cannot notice it.
            byte[] bad = kind switch
            {
                "garbage" => "PK\u0003\u0004 not a replay at all"u8.ToArray(),
                "truncated" => bytes[..^3],
                _ => [.. bytes[..^5], (byte)(bytes[^5] ^ 1), .. bytes[^4..]],
            };
            File.WriteAllBytes(file, bad);
        }

        string home = Path.Combine(_dir, "home");
        var r = DesktopProgram.Run(["--headless", "--replay", file], withoutDisplay: true, environment: new() { ["XDG_DATA_HOME"] = home });

        // A missing display also ends with 2, so the message check below is needed to tell that
        // the replay was the cause.
        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(Lines(r.StdErr));
        Assert.StartsWith("Replay " + file, line, StringComparison.Ordinal);
        Assert.Equal("", r.StdOut);
        Assert.False(Directory.Exists(home), "a bad replay must not touch the store");
    }

    /// <summary>
    /// Pairs a kind of damage, made by BadStore.Make, with a piece of the message it must produce.
    /// The counts belong to the damage: a kind that spoils one more value needs its number raised
    /// here as well.
    /// </summary>
    public static TheoryData<string, string> BadStores => new()
    {
        { "not sqlite", "was unreadable" },
        { "truncated", "was unreadable" },
        { "wrong table", "was unreadable" },
        { "wrong types", "Save check: mended 3 saved value(s)" },
        { "out of range", "Save check: mended 4 saved value(s)" },
        { "unreadable row", "removed 1 unreadable value(s)" },
        { "unreadable values", "removed 2 unreadable value(s)" },
        { "cut inside a page", "was unreadable" },
        { "flipped key", "was unreadable" },
        { "too many torches", "saved torch(es) past the" },
    };

    [Theory]
    [MemberData(nameof(BadStores))]
    public void A_damaged_or_hand_edited_store_is_reported_in_one_line_and_the_game_plays(string kind, string expected)
    {
        string db = Path.Combine(_dir, PreferenceLocation.FileName);
        // The damaged file has to be in place before the start, at the very path the program
        // opens, or the run would simply create a new store.
        BadStore.Make(kind, db);

        var r = Headless("--seconds", "10", "--seed", "9", "--save-dir", _dir);

        Assert.True(r.ExitCode == 0, r.StdErr);
        // One line is required even when several values were mended, so the program has to sum
        // them up instead of reporting them one by one.
        var line = Assert.Single(Lines(r.StdErr));
        Assert.Contains(expected, line, StringComparison.Ordinal);
        SummaryOf(r);

        // The game started on it and saved; a second start finds nothing more to say.
        var again = Headless("--seconds", "1", "--seed", "9", "--save-dir", _dir);
        Assert.True(again.ExitCode == 0, again.StdErr);
        // Silence on the second start shows that the repair was written back to disk and not just
        // applied in memory.
        Assert.Equal("", again.StdErr);
        using var store = SqlitePreferenceStore.Open(db, new MemoryLogSink());
        Assert.Equal(1, store.GetInt("SoundState"));
    }
}
