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

        var root = new RootCommand("Lanternfield: harvest by day, keep the harvest through the dark.")
        {
            frames, screenshot, saveDir, size, fullscreen, seed, reset, debug,
        };
        root.SetAction(result =>
        {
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
            };
            return DesktopHost.Run(options);
        });
        return root.Parse(args).Invoke();
    }
}
