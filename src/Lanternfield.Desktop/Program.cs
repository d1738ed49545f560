using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Lanternfield.Desktop;

public static class Program
{
    /// <summary>A bad flag, an unusable save folder or an output that would overwrite the save.</summary>
    public const int UsageExitCode = 1;

    public static int Main(string[] args)
    {
        // The start-up benchmark's bare window is a raw raylib program: none of the game's own start-up work.
        if (args is [Bench.StartupBench.BaselineFlag, var baselineSize]) return Bench.StartupBench.RunBaseline(baselineSize);
        if (args is [JitProfile.RecordFlag, var profilePath]) return RecordStartupProfile(profilePath);
        StartupPhases.Mark("program entered");
        // Before any thread of ours starts: changing the environment while another thread reads it can crash the C library.
        WindowLibraries.SkipComposeTable();
        WarmUp();
        try
        {
            return Run(args);
        }
        finally
        {
            JitProfile.Finish();
        }
    }

    /// <summary>
    /// The build's step: a short headless start on a save folder of its own, recording what a first start
    /// compiles into <paramref name="path"/>, for starts that have no profile of their own yet.
    /// </summary>
    private static int RecordStartupProfile(string path)
    {
        string save = Directory.CreateTempSubdirectory("lanternfield-profile-run-").FullName;
        JitProfile.RecordForShipping(path);
        WarmUp(window: false);
        try
        {
            return Run(JitProfile.ShippingRun(save));
        }
        finally
        {
            JitProfile.Finish();
            try { Directory.Delete(save, recursive: true); } catch (IOException) { }
        }
    }

    private static int Run(string[] args)
    {
        var frames = WholeNumber("--frames", "Window: quit after N frames.", 1, 10_000_000);
        var screenshot = new Option<string?>("--screenshot") { Description = "Window: save a PNG of the last frame to PATH before quitting." };
        var saveDir = new Option<string?>("--save-dir")
        {
            Description = "Keep progress and screenshots in DIR instead of the user's data folder. With --replay it only "
                + "names the screenshots folder: a replay plays on a scratch copy and never touches saved progress.",
        };
        var size = new Option<string>("--size") { Description = "Window size WxH.", DefaultValueFactory = _ => "1280x720" };
        size.Validators.Add(r =>
        {
            if (!HostOptions.TryParseSize(r.GetValueOrDefault<string>(), out _, out _))
                r.AddError("--size must look like 1280x720 (each side 64 to 16384).");
        });
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Window: start in fullscreen (F11 toggles)." };
        var seed = new Option<ulong?>("--seed")
        {
            Description = "Seed of the game's random numbers.",
            CustomParser = r => ParseWhole(r, "--seed", 0, ulong.MaxValue),
        };
        var reset = new Option<bool>("--reset-progress") { Description = "Delete all saved progress before starting." };
        var debug = new Option<bool>("--debug") { Description = "Developer keys and the debug overlay." };
        var headless = new Option<bool>("--headless") { Description = "Run without a window at 60 frames per game second, as fast as possible, and print a summary." };
        var seconds = new Option<double?>("--seconds")
        {
            Description = "Headless: game seconds of the run (60 unless given).",
            CustomParser = r =>
            {
                string text = Token(r);
                if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s)
                    && double.IsFinite(s) && s > 0 && s <= 86_400)
                    return s;
                r.AddError($"--seconds takes a number of game seconds above 0 and at most 86400, not '{text}'.");
                return null;
            },
        };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the autopilot play." };
        var record = new Option<string?>("--record") { Description = "Write every frame's input to FILE, for --replay." };
        var replay = new Option<string?>("--replay") { Description = "Play the input recorded in FILE (headless or in the window), on a scratch copy of the recorded start." };
        var statusEvery = WholeNumber("--status-every", "Headless: print a status line every N frames, saying whether the frame is saved.", 1, 10_000_000);

        // The level count is read only where it is needed: it loads the game's assembly, which the warm-up
        // thread is doing meanwhile.
        var level = WholeNumber("--level", "Play level N; it becomes the saved level.", 1, static () => Game.Levels.LevelCatalog.Count);
        var benchFrame = WholeNumber("--bench-frame", "Time FRAMES frames of the autoplay from a fresh save, uncapped, against as many of a bare raylib window drawing 900 cubes, taking turns; print both means and the ratio.", 1, 1_000_000);

        var benchStartup = WholeNumber("--bench-startup", "Start the game RUNS times on a fresh save, in turns with a bare raylib window, and print the time from launch to the first frame showing the farm, the baseline's first frame and the ratio.", 1, 100);
        var startupProbe = new Option<bool>("--startup-probe") { Description = "Say on stdout when the first frame and the first frame showing the farm are presented, then exit.", Hidden = true };

        var quality = new Option<string?>("--quality")
        {
            Description = "Graphics quality for this run: auto, low, medium or high (the settings' choice is kept).",
            CustomParser = r =>
            {
                string text = Token(r);
                if (Game.Settings.GraphicsQuality.TryParse(text, out _)) return text;
                r.AddError($"--quality takes auto, low, medium or high, not '{text}'.");
                return null;
            },
        };
        quality.HelpName = "LEVEL";
        // Hidden: the release script exports the window's icon; the crash test faults one frame on purpose.
        var writeIcon = new Option<string?>("--write-icon") { Description = "Save the game's icon to PATH (.png, or .icns for macOS) and exit.", Hidden = true };
        var crashInFrame = WholeNumber("--crash-in-frame", "Throw from inside frame N, to try the crash report.", 1, 10_000_000);
        crashInFrame.Hidden = true;

        var root = new RootCommand("Lanternfield: harvest by day, keep the harvest through the dark.\n"
            + "Exit codes: 0 done, 1 bad flag or the progress could not be saved, 2 no display or a bad replay file, "
            + "3 another game is using the save folder, 4 the game crashed (its report is in the save folder).")
        {
            frames, screenshot, saveDir, size, fullscreen, seed, reset, debug,
            headless, seconds, autoplay, record, replay, statusEvery, benchFrame, benchStartup, startupProbe, level, writeIcon, crashInFrame, quality,
        };
        level.HelpName = "N";
        frames.HelpName = "N";
        screenshot.HelpName = "PATH";
        saveDir.HelpName = "DIR";
        size.HelpName = "WxH";
        seed.HelpName = "N";
        seconds.HelpName = "SECONDS";
        record.HelpName = "FILE";
        replay.HelpName = "FILE";
        statusEvery.HelpName = "N";
        benchFrame.HelpName = "FRAMES";
        benchStartup.HelpName = "RUNS";
        // Flags that do nothing in the chosen mode are refused, once every value has parsed.
        string? ModeProblem(ParseResult r)
        {
            string? problem = null;
            bool Given(Option o) => r.GetResult(o) is { Implicit: false };
            void Refuse(Option o, string why)
            {
                if (problem is null && Given(o)) problem = $"{o.Name} {why}";
            }
            void Fail(string why) => problem ??= why;

            if (Given(record) && Given(replay)) Fail("--record and --replay cannot be used together.");
            if (Given(autoplay) && Given(replay)) Fail("--autoplay and --replay cannot be used together.");
            if (Given(benchFrame))
            {
                foreach (Option o in new Option[] { headless, replay, record, frames, screenshot, saveDir, reset, autoplay, seconds, statusEvery, level, benchStartup })
                    Refuse(o, "cannot be used with --bench-frame, which plays a fresh save of its own.");
            }
            else if (Given(benchStartup))
            {
                foreach (Option o in new Option[] { headless, replay, record, frames, screenshot, saveDir, reset, autoplay, seconds, statusEvery, level, fullscreen, seed, debug, quality })
                    Refuse(o, "cannot be used with --bench-startup, which starts fresh games of its own.");
            }
            else if (r.GetValue(headless))
            {
                Refuse(quality, "needs the window; it does nothing with --headless.");
                Refuse(frames, "only applies to the window; a headless run lasts --seconds.");
                Refuse(screenshot, "needs the window; it does nothing with --headless.");
                Refuse(fullscreen, "needs the window; it does nothing with --headless.");
                Refuse(crashInFrame, "needs the window; it does nothing with --headless.");
                if (Given(replay))
                {
                    Refuse(seconds, "does nothing with --replay: the replay lasts as long as its recording.");
                    Refuse(saveDir, "does nothing in a headless replay: it plays on a scratch copy and saves no screenshots.");
                }
            }
            else
            {
                Refuse(seconds, "only applies with --headless; the window runs until it is closed or --frames ends it.");
                Refuse(statusEvery, "only applies with --headless.");
            }
            if (Given(replay))
            {
                Refuse(seed, "does nothing with --replay: a replay runs with its recorded seed.");
                Refuse(reset, "does nothing with --replay: a replay never touches saved progress.");
                Refuse(size, "does nothing with --replay: a replay uses the screen size it was recorded on.");
                Refuse(level, "does nothing with --replay: a replay plays the level it was recorded on.");
            }
            if (r.GetValue(saveDir) is { } dir && string.IsNullOrWhiteSpace(dir))
                Fail("--save-dir needs a folder; an empty name would mean the user's own data folder.");
            return problem;
        }
        root.SetAction(result =>
        {
            if (result.GetValue(writeIcon) is string iconPath) return WriteIcon(iconPath);
            HostOptions.TryParseSize(result.GetValue(size), out int w, out int h);
            var options = new HostOptions
            {
                Frames = result.GetValue(frames),
                ScreenshotPath = result.GetValue(screenshot),
                SaveDirectory = result.GetValue(saveDir),
                Width = w,
                Height = h,
                SizeGiven = result.GetResult(size) is { Implicit: false },
                Fullscreen = result.GetValue(fullscreen),
                Seed = result.GetValue(seed),
                ResetProgress = result.GetValue(reset),
                Debug = result.GetValue(debug),
                Headless = result.GetValue(headless),
                Seconds = result.GetValue(seconds) ?? 60,
                Autoplay = result.GetValue(autoplay),
                RecordPath = result.GetValue(record),
                ReplayPath = result.GetValue(replay),
                StatusEvery = result.GetValue(statusEvery),
                BenchFrameFrames = result.GetValue(benchFrame),
                BenchStartupRuns = result.GetValue(benchStartup),
                StartupProbe = result.GetValue(startupProbe),
                Level = result.GetValue(level),
                Quality = Game.Settings.GraphicsQuality.TryParse(result.GetValue(quality), out var q) ? q : null,
                CrashInFrame = result.GetValue(crashInFrame),
            };
            StartupPhases.Mark("flags read");
            if (options.BenchFrameFrames is int frameBench) return Bench.FrameBench.Run(options, frameBench);
            if (options.BenchStartupRuns is int startupRuns) return Bench.StartupBench.Run(options, startupRuns);
            if (HostOptions.FindOutputClash(options) is { } clash)
            {
                Console.Error.WriteLine(clash);
                return UsageExitCode;
            }
            // Before the display check: a folder that cannot be made is the flag's fault, wherever it runs.
            if (options.ReplayPath is null && !DataDirectory.TryCreate(DataDirectory.Locate(options.SaveDirectory), out string? folderProblem))
            {
                Console.Error.WriteLine(folderProblem);
                return UsageExitCode;
            }
            try
            {
                // Headless never reaches the window code: it runs where no display or graphics library exists.
                return options.Headless ? Headless.HeadlessHost.Run(options) : DesktopHost.Run(options);
            }
            catch (Game.Levels.LevelFileException e)
            {
                // A broken level file is one line, not a crash mid-load.
                Console.Error.WriteLine("error: " + e.Message);
                return UsageExitCode;
            }
        });

        var parsed = root.Parse(args);
        if (parsed.Action is System.CommandLine.Help.HelpAction)
            level.Description = $"Play level N (1 to {Game.Levels.LevelCatalog.Count}); it becomes the saved level.";
        // One line: the problem, and where the flags are explained.
        string? refusal = parsed.Errors.Count > 0 ? parsed.Errors[0].Message.ReplaceLineEndings(" ") : ModeProblem(parsed);
        if (refusal is not null)
        {
            Console.Error.WriteLine(refusal + " See --help.");
            return UsageExitCode;
        }
        return parsed.Invoke();
    }

    /// <summary>
    /// Reads the parser's texts and the level files, loads the database library, starts the compiling of the
    /// last start's methods and loads the window's libraries, each on a thread of its own, while the command
    /// line is read, so the start finds them ready. A broken level file is reported where a level is first
    /// needed.
    /// </summary>
    private static void WarmUp(bool window = true)
    {
        // The parser's help option reads its description from the library's resources, and the first read of
        // them is slow: done here while the main thread builds the other flags.
        Start("warm-up: command line", static () => _ = new System.CommandLine.Help.HelpOption());
        // The store opens first and the save check then needs the levels.
        Start("warm-up: database", Engine.Persistence.SqlitePreferenceStore.Preload);
        Start("warm-up: levels", static () =>
        {
            try
            {
                _ = Game.Levels.LevelCatalog.All;
            }
            catch (Game.Levels.LevelFileException)
            {
                // Kept by the catalog and thrown again where the levels are read.
            }
            // The analytics and social logs write a JSON line as the world is built; the writer's first line
            // sets up its text encoder.
            var line = new System.Buffers.ArrayBufferWriter<byte>(64);
            using var json = new System.Text.Json.Utf8JsonWriter(line);
            json.WriteStartObject();
            json.WriteString("sdk", "warm-up");
            json.WriteNumber("frame", 0);
            json.WriteEndObject();
        });
        Start("warm-up: start-up profile", JitProfile.Start);
        // Last: while it maps the graphics driver, starting another thread waits.
        if (window) WindowLibraries.LoadAhead();

        static void Start(string name, ThreadStart work) => new Thread(work) { Name = name, IsBackground = true }.Start();
    }

    private static int WriteIcon(string path)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        try
        {
            if (AppIcon.Write(path)) return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine("The icon could not be written: " + e.Message);
            return UsageExitCode;
        }
        Console.Error.WriteLine("The icon could not be written: " + path);
        return UsageExitCode;
    }

    private static Option<int?> WholeNumber(string name, string description, int min, int max) => WholeNumber(name, description, min, () => max);

    private static Option<int?> WholeNumber(string name, string description, int min, Func<int> max) => new(name)
    {
        Description = description,
        CustomParser = r => ParseWhole(r, name, (ulong)min, (ulong)max()) is ulong v ? (int)v : null,
    };

    private static ulong? ParseWhole(ArgumentResult r, string name, ulong min, ulong max)
    {
        string text = Token(r);
        if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong v) && v >= min && v <= max) return v;
        r.AddError(string.Create(CultureInfo.InvariantCulture, $"{name} takes a whole number from {min} to {max}, not '{text}'."));
        return null;
    }

    private static string Token(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
}
