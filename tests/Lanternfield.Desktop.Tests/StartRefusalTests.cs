/*
 * Runs the desktop program as a child process with arguments it must refuse, and checks how it
 * refuses them. Each test builds a command line around a temporary folder, passes it to
 * DesktopProgram.Run and hands the result to AssertOneLineRefusal, which checks the exit code and
 * both output streams. Most tests then look at the disk, because a refusal must also leave no file
 * behind and change none. The theories take their rows from the static tables beside them, so a
 * new case is usually one more row.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;

namespace Lanternfield.Desktop.Tests;

/// <summary>Starts that cannot go ahead end in one line and exit code 1, before any window or store is touched.</summary>
public sealed class StartRefusalTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each theory row, so every case starts with its own empty
    /// folder and the emptiness checks can't see another case's files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("lanternfield-refusal-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Blank entries are dropped, so the newline that ends the message does not count as a second
    /// line.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>One line on stderr naming <paramref name="flag"/>, no help dump, no stack trace, no type name.</summary>
    private static string AssertOneLineRefusal(DesktopProgram.Result r, string flag)
    {
        // Checked first, with both streams in the message, so that a start that went ahead or
        // crashed shows what it printed.
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        var line = Assert.Single(Lines(r.StdErr));
        Assert.Contains(flag, line, StringComparison.Ordinal);
        Assert.DoesNotContain("System.", line, StringComparison.Ordinal);
        Assert.DoesNotContain("Usage:", r.StdOut + r.StdErr, StringComparison.Ordinal);
        Assert.Equal("", r.StdOut);
        return line;
    }

    // The arguments after the save folder, and the flag the refusal must name.
    public static TheoryData<string[], string> BadValues => new()
    {
        { ["--frames", "abc"], "--frames" },
        { ["--frames", "1.5"], "--frames" },
        { ["--frames", "99999999999"], "--frames" },
        { ["--frames", "0"], "--frames" },
        { ["--headless", "--seconds", "abc"], "--seconds" },
        { ["--headless", "--seconds", "99999999999"], "--seconds" },
        { ["--headless", "--seconds", "NaN"], "--seconds" },
        { ["--headless", "--status-every", "abc"], "--status-every" },
        { ["--headless", "--status-every", "1.5"], "--status-every" },
        { ["--headless", "--status-every", "99999999999"], "--status-every" },
        { ["--bench-frame", "abc"], "--bench-frame" },
        { ["--bench-frame", "1.5"], "--bench-frame" },
        { ["--bench-frame", "99999999999"], "--bench-frame" },
        { ["--bench-startup", "0"], "--bench-startup" },
        { ["--bench-startup", "101"], "--bench-startup" },
        { ["--headless", "--seed", "abc"], "--seed" },
        { ["--headless", "--seed", "-1"], "--seed" },
    };

    /// <summary>
    /// Parsing alone would not refuse every row: 99999999999 is above the int limit of 2147483647
    /// but is a valid double, and NaN parses as a double too, so --seconds also needs a range
    /// check.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_names_the_flag_and_what_it_takes_in_one_line(string[] args, string flag)
    {
        var r = DesktopProgram.Run([.. args, "--save-dir", _dir], withoutDisplay: true);

        string line = AssertOneLineRefusal(r, flag);
        Assert.Contains("See --help", line, StringComparison.Ordinal);
        Assert.Matches("(whole number|number of game seconds)", line);
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }

    public static TheoryData<string[], string> IdleFlags => new()
    {
        { ["--headless", "--frames", "3"], "--frames" },
        { ["--headless", "--screenshot", "x.png"], "--screenshot" },
        { ["--headless", "--fullscreen"], "--fullscreen" },
        { ["--seconds", "3"], "--seconds" },
        { ["--status-every", "2"], "--status-every" },
        { ["--replay", "x.lfr", "--seed", "3"], "--seed" },
        { ["--replay", "x.lfr", "--reset-progress"], "--reset-progress" },
        { ["--headless", "--replay", "x.lfr", "--seconds", "3"], "--seconds" },
        { ["--bench-frame", "10", "--headless"], "--headless" },
        { ["--bench-startup", "3", "--headless"], "--headless" },
        { ["--record", "a.lfr", "--replay", "b.lfr"], "--record" },
    };

    [Theory]
    [MemberData(nameof(IdleFlags))]
    public void A_flag_that_does_nothing_in_the_chosen_mode_is_refused(string[] args, string flag)
    {
        // The row with --headless, --replay and --seconds gains a second unusable flag here, since
        // a headless replay refuses --save-dir as well; its one line must still name --seconds.
        var r = DesktopProgram.Run([.. args, "--save-dir", _dir], withoutDisplay: true);

        AssertOneLineRefusal(r, flag);
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void A_headless_replay_refuses_a_save_folder_it_would_not_use()
    {
        var r = DesktopProgram.Run(["--headless", "--replay", "x.lfr", "--save-dir", _dir], withoutDisplay: true);

        AssertOneLineRefusal(r, "--save-dir");
    }

    [Fact]
    public void An_empty_save_folder_name_is_refused_rather_than_meaning_the_real_data_folder()
    {
        // The data folder is redirected to a path that does not exist yet, so falling back to it
        // would show up as a new folder here and leave the user's own data alone.
        string home = Path.Combine(_dir, "home");
        var r = DesktopProgram.Run(["--headless", "--seconds", "1", "--save-dir", ""], withoutDisplay: true, environment: new() { ["XDG_DATA_HOME"] = home });

        AssertOneLineRefusal(r, "--save-dir");
        Assert.False(Directory.Exists(home));
    }

    /// <summary>
    /// The rows are labels because the paths depend on the instance's folder and the process id;
    /// the test turns each label into a path.
    /// </summary>
    public static TheoryData<string> UnmakeableFolders => new() { "through a file", "under /proc" };

    [Theory]
    [MemberData(nameof(UnmakeableFolders))]
    public void A_save_folder_that_cannot_be_made_is_one_line_and_exit_1(string kind)
    {
        File.WriteAllText(Path.Combine(_dir, "file"), "x");
        // Both fail for a superuser too, unlike a folder without write permission.
        string folder = kind == "through a file" ? Path.Combine(_dir, "file", "saves") : "/proc/lanternfield-" + Environment.ProcessId;

        foreach (string[] mode in new[] { new[] { "--headless", "--seconds", "1" }, new[] { "--frames", "1" } })
        {
            var r = DesktopProgram.Run([.. mode, "--save-dir", folder], withoutDisplay: true);
            // The folder itself is passed in place of a flag, so the line must name the path that
            // failed.
            string line = AssertOneLineRefusal(r, folder);
            Assert.DoesNotContain(" at ", line, StringComparison.Ordinal);
        }
    }

    // Which output flag, and which of the store's files it is aimed at.
    public static TheoryData<string, string> ClashingOutputs => new()
    {
        { "--record", "saves/prefs.db" },
        { "--record", "saves/prefs.db-wal" },
        { "--screenshot", "saves/prefs.db" },
        { "--screenshot", "saves/prefs.db-shm" },
        { "--screenshot", "saves/prefs.db.lock" },
        { "--record", "linked/prefs.db" },
    };

    [Theory]
    [MemberData(nameof(ClashingOutputs))]
    public void An_output_aimed_at_the_store_is_refused_and_the_store_is_untouched(string flag, string target)
    {
        string saves = Path.Combine(_dir, "saves");
        // Opening the store must also create the saves folder, as nothing else here does. It is
        // closed before the files are read, so the bytes compared later are those of a store at
        // rest.
        using (var store = SqlitePreferenceStore.Open(Path.Combine(saves, PreferenceLocation.FileName), new MemoryLogSink()))
        {
            store.SetInt("coin", 321);
        }
        // Through this link, linked/prefs.db and saves/prefs.db are one file under two names, so
        // comparing path text alone would miss the clash.
        Directory.CreateSymbolicLink(Path.Combine(_dir, "linked"), saves);
        var before = Directory.GetFiles(saves).ToDictionary(f => f, File.ReadAllBytes);

        // Each flag gets a mode that accepts it. With --headless, --screenshot would be refused as
        // idle, and the test would pass without reaching the clash check.
        string[] mode = flag == "--record" ? ["--headless", "--seconds", "1"] : ["--frames", "1"];
        var r = DesktopProgram.Run([.. mode, "--save-dir", saves, flag, Path.Combine(_dir, target)], withoutDisplay: true);

        AssertOneLineRefusal(r, flag);
        // Comparing the names catches an added or removed file, such as a new prefs.db-wal, which
        // the byte comparison below would not notice if it were added. Both sides are sorted
        // because GetFiles promises no order.
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(saves).Order());
        foreach (var (file, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(file));
    }
}
