using System.CommandLine;

namespace Lanternfield.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames." };
        frames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--frames must be at least 1.");
        });
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the last frame to PATH before quitting." };
        var saveDir = new Option<string?>("--save-dir") { Description = "Keep progress and screenshots in DIR instead of the user's data folder." };
        var size = new Option<string>("--size") { Description = "Window size WxH.", DefaultValueFactory = _ => "1280x720" };
        size.Validators.Add(r =>
        {
            if (!HostOptions.TryParseSize(r.GetValueOrDefault<string>(), out _, out _))
                r.AddError("--size must look like 1280x720 (each side 64 to 16384).");
        });
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen (F11 toggles)." };
        var seed = new Option<ulong?>("--seed") { Description = "Seed of the game's random numbers." };
        var reset = new Option<bool>("--reset-progress") { Description = "Delete all saved progress before starting." };
        var debug = new Option<bool>("--debug") { Description = "Developer keys and the debug overlay." };
        var headless = new Option<bool>("--headless") { Description = "Run without a window at 60 frames per game second, as fast as possible, and print a summary." };
        var seconds = new Option<double>("--seconds") { Description = "Game seconds of a headless run.", DefaultValueFactory = _ => 60 };
        seconds.Validators.Add(r =>
        {
            double s = r.GetValueOrDefault<double>();
            if (!double.IsFinite(s) || s <= 0 || s > 86_400) r.AddError("--seconds must be above 0 and at most 86400.");
        });
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the autopilot play." };
        var record = new Option<string?>("--record") { Description = "Write every frame's input to FILE, for --replay." };
        var replay = new Option<string?>("--replay") { Description = "Play the input recorded in FILE (headless or in the window)." };
        var statusEvery = new Option<int?>("--status-every") { Description = "Headless: print a status line every N frames, after the frame is saved." };
        statusEvery.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--status-every must be at least 1.");
        });
        var benchRender = new Option<int?>("--bench-render") { Description = "Draw the farm for FRAMES frames with the scene renderer, then with plain raylib calls, and print both frame times." };
        benchRender.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--bench-render must be at least 1.");
        });

        // Hidden: the release script exports the window's icon; the crash test faults one frame on purpose.
        var writeIcon = new Option<string?>("--write-icon") { Description = "Save the game's icon to PATH (.png, or .icns for macOS) and exit.", Hidden = true };
        var crashInFrame = new Option<int?>("--crash-in-frame") { Description = "Throw from inside frame N, to try the crash report.", Hidden = true };
        crashInFrame.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--crash-in-frame must be at least 1.");
        });

        var root = new RootCommand("Lanternfield: harvest by day, keep the harvest through the dark.")
        {
            frames, screenshot, saveDir, size, fullscreen, seed, reset, debug,
            headless, seconds, autoplay, record, replay, statusEvery, benchRender, writeIcon, crashInFrame,
        };
        root.Validators.Add(r =>
        {
            if (r.GetValue(record) is not null && r.GetValue(replay) is not null)
                r.AddError("--record and --replay cannot be used together.");
            if (r.GetValue(autoplay) && r.GetValue(replay) is not null)
                r.AddError("--autoplay and --replay cannot be used together.");
        });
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
                Fullscreen = result.GetValue(fullscreen),
                Seed = result.GetValue(seed),
                ResetProgress = result.GetValue(reset),
                Debug = result.GetValue(debug),
                Headless = result.GetValue(headless),
                Seconds = result.GetValue(seconds),
                Autoplay = result.GetValue(autoplay),
                RecordPath = result.GetValue(record),
                ReplayPath = result.GetValue(replay),
                StatusEvery = result.GetValue(statusEvery),
                BenchRenderFrames = result.GetValue(benchRender),
                CrashInFrame = result.GetValue(crashInFrame),
            };
            if (options.BenchRenderFrames is int benchFrames) return Bench.RenderBench.Run(options, benchFrames);
            // Headless never reaches the window code: it runs where no display or graphics library exists.
            return options.Headless ? Headless.HeadlessHost.Run(options) : DesktopHost.Run(options);
        });
        return root.Parse(args).Invoke();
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
            return 1;
        }
        Console.Error.WriteLine("The icon could not be written: " + path);
        return 1;
    }
}
