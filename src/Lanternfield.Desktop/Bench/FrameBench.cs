using System.Diagnostics;
using System.Globalization;
using Lanternfield.Desktop.Headless;
using Lanternfield.Engine;
using Raylib_cs;

namespace Lanternfield.Desktop.Bench;

/// <summary>
/// --bench-frame FRAMES: the player's whole frame (input, world step, scene, UI, present) under the autopilot
/// from a fresh save, uncapped, against the raw cube baseline in the same window; the two take turns in blocks
/// so a machine that changes speed slows both. Prints both means and their ratio, with the spread of the
/// blocks' ratios.
/// </summary>
internal static class FrameBench
{
    public const int BlockFrames = 60;

    public static int Run(HostOptions options, int frames)
    {
        if (BenchWindow.Open(options, "Lanternfield frame bench") is int failed) return failed;
        string save = Directory.CreateTempSubdirectory("lanternfield-bench-").FullName;
        try
        {
            return Measure(options, frames, save);
        }
        finally
        {
            Raylib.CloseWindow();
            try { Directory.Delete(save, recursive: true); } catch (IOException) { }
        }
    }

    private static int Measure(HostOptions options, int frames, string save)
    {
        var game = options with
        {
            Autoplay = true, Seed = options.Seed ?? 1, SaveDirectory = save, ResetProgress = false,
            FixedStep = true, Uncapped = true, Frames = null, ScreenshotPath = null,
        };
        var log = new ConsoleLogSink { MinimumLevel = LogLevel.Warning };
        var opening = SessionStore.Open(game, null, log);
        if (opening.Store is null)
        {
            Console.Error.WriteLine(opening.Problem);
            return opening.ExitCode;
        }
        using var host = DesktopHost.Start(game, save, opening.Store, log);
        var baseline = new CubeBaseline();
        var blockRatios = new List<double>();
        double gameTotal = 0, baseTotal = 0, gameCpu = 0, baseCpu = 0;
        using var self = Process.GetCurrentProcess();
        Action gameFrame = host.Frame, baseFrame = baseline.Frame;
        int done = 0;
        while (done < frames)
        {
            int n = Math.Min(BlockFrames, frames - done);
            double g = 0, b = 0;
            var cpu = Cpu(self);
            for (int i = 0; i < n; i++) g += Time(gameFrame);
            var cpuMid = Cpu(self);
            for (int i = 0; i < n; i++) b += Time(baseFrame);
            gameCpu += (cpuMid - cpu).TotalMilliseconds;
            baseCpu += (Cpu(self) - cpuMid).TotalMilliseconds;
            gameTotal += g;
            baseTotal += b;
            blockRatios.Add(g / b);
            done += n;
        }

        double gm = gameTotal / frames, bm = baseTotal / frames;
        blockRatios.Sort();
        var inv = CultureInfo.InvariantCulture;
        var scene = host.Scene;
        Console.Out.WriteLine(string.Create(inv, $"frame, game (autoplay, fresh save): {gm:0.000} ms mean over {frames} frames ({Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()})"));
        Console.Out.WriteLine(string.Create(inv, $"frame, baseline ({CubeBaseline.Side * CubeBaseline.Side} unlit cubes): {bm:0.000} ms mean over {frames} frames"));
        Console.Out.WriteLine(string.Create(inv, $"frame ratio, game / baseline: {gm / bm:0.000} (blocks of {BlockFrames}: {blockRatios[0]:0.00} to {blockRatios[^1]:0.00}, median {blockRatios[blockRatios.Count / 2]:0.00})"));
        // Processor time of every thread (the software rasteriser's too): steadier than the clock on a busy machine.
        Console.Out.WriteLine(string.Create(inv, $"processor time per frame, game / baseline: {gameCpu / frames:0.00} / {baseCpu / frames:0.00} ms, ratio {gameCpu / baseCpu:0.000}"));
        Console.Out.WriteLine(string.Create(inv, $"last game frame: {scene.DrawCalls} draws, {scene.Instances} instances, {scene.Vertices} vertices, {scene.PointLights} point lights"));
        return 0;
    }

    private static TimeSpan Cpu(Process self)
    {
        self.Refresh();
        return self.TotalProcessorTime;
    }

    private static double Time(Action frame)
    {
        long start = Stopwatch.GetTimestamp();
        frame();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}

/// <summary>Opens the benchmarks' window the way the game opens its own.</summary>
internal static class BenchWindow
{
    /// <summary>Null when the window is open; otherwise the exit code, after one line on stderr.</summary>
    public static int? Open(HostOptions options, string title)
    {
        using var probe = DisplayProbe.Open(out string? problem);
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return DesktopHost.NoDisplayExitCode;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Quality == Game.Settings.QualitySetting.High) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, title);
        probe.Dispose();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Lanternfield could not open its window (OpenGL 3.3 is required).");
            return DesktopHost.NoDisplayExitCode;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        return null;
    }
}
