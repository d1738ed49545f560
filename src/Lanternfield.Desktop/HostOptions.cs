using System.Globalization;

namespace Lanternfield.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record HostOptions
{
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? SaveDirectory { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>--size was on the command line; otherwise the last run's window size is used.</summary>
    public bool SizeGiven { get; init; }
    public bool Fullscreen { get; init; }
    public ulong? Seed { get; init; }
    public bool ResetProgress { get; init; }
    public bool Debug { get; init; }

    /// <summary>Run without a window, at a fixed frame time, as fast as the machine allows.</summary>
    public bool Headless { get; init; }

    /// <summary>Game seconds a headless run lasts.</summary>
    public double Seconds { get; init; } = 60;

    /// <summary>The autopilot plays instead of the minimal start tap.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The level to play (from 1); saved as the current level before the game starts.</summary>
    public int? Level { get; init; }

    public string? RecordPath { get; init; }
    public string? ReplayPath { get; init; }

    /// <summary>Headless: print a status line after every N frames, once the frame is committed.</summary>
    public int? StatusEvery { get; init; }

    /// <summary>Measure the autoplay frame against the raw cube baseline, this many frames each.</summary>
    public int? BenchFrameFrames { get; init; }

    /// <summary>Time from process start to the first frame that shows the farm, over this many runs of each side.</summary>
    public int? BenchStartupRuns { get; init; }

    /// <summary>Say on stdout when the first frame and the first farm frame are presented; quit after the latter.</summary>
    public bool StartupProbe { get; init; }

    /// <summary>The graphics quality for this run instead of the stored choice; null keeps the choice.</summary>
    public Game.Settings.QualitySetting? Quality { get; init; }

    /// <summary>Step the world 1/60 s a frame whatever the frame took, so runs do the same work on any machine.</summary>
    public bool FixedStep { get; init; }

    /// <summary>Draw as fast as possible, whatever frame rate the game asks for.</summary>
    public bool Uncapped { get; init; }

    /// <summary>Throw from inside this frame's drawing, after its updates, to exercise the crash report.</summary>
    public int? CrashInFrame { get; init; }

    /// <summary>
    /// A one-line refusal when --record or --screenshot names the store, one of its side files or its lock:
    /// writing there would destroy the saved progress. Null when the outputs are safe.
    /// </summary>
    public static string? FindOutputClash(HostOptions options)
    {
        string store = DataDirectory.StoreFile(DataDirectory.Locate(options.SaveDirectory));
        string[] guarded = [store, store + "-wal", store + "-shm", Engine.Persistence.StoreLock.PathFor(store)];
        foreach (var (flag, path) in new[] { ("--record", options.RecordPath), ("--screenshot", options.ScreenshotPath) })
        {
            if (string.IsNullOrWhiteSpace(path)) continue;
            string target = RealPath(path);
            foreach (string g in guarded)
            {
                if (string.Equals(target, RealPath(g), OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase))
                    return $"{flag} {path} would overwrite the saved progress ({g}); choose another file.";
            }
        }
        return null;
    }

    /// <summary>The full path, through a link at the end and a linked folder, so an alias of the store is seen.</summary>
    private static string RealPath(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            if (new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true) is { } target) full = target.FullName;
            string? dir = Path.GetDirectoryName(full);
            if (dir is not null && new DirectoryInfo(dir).ResolveLinkTarget(returnFinalTarget: true) is { } linked)
                full = Path.Combine(linked.FullName, Path.GetFileName(full));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return full;
    }

    /// <summary>Parses "WxH" (for example "1280x720"); both sides at least 64 pixels.</summary>
    public static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Trim().ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }
}
