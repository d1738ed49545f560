using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Lanternfield.Desktop.Bench;

/// <summary>
/// --bench-startup RUNS: starts the game as a new process RUNS times, each on a fresh save, and times from the
/// launch to its first presented frame and to the first frame that shows the farm (no loading panel); in turns
/// with a bare raylib process that opens the same window and presents one frame of the cube baseline. Prints
/// the medians and the ratio of the farm's frame to the baseline's.
/// </summary>
internal static class StartupBench
{
    /// <summary>The child flag of the bare window; handled before any flag parsing, as a raw program has none.</summary>
    public const string BaselineFlag = "--startup-baseline";

    public const string FirstFrameMarker = "startup: first frame";
    public const string FarmMarker = "startup: farm shown";

    private const int ChildTimeoutMs = 60_000;

    public static int Run(HostOptions options, int runs)
    {
        string size = string.Create(CultureInfo.InvariantCulture, $"{options.Width}x{options.Height}");
        var game = new List<(double First, double Farm, double Exit)>();
        var bare = new List<(double First, double Exit)>();
        var ratios = new List<double>();
        for (int run = 0; run < runs; run++)
        {
            // Alternate which goes first, so a machine that speeds up or slows down favours neither.
            bool gameFirst = run % 2 == 0;
            (double, double)? b = null;
            if (!gameFirst) b = Baseline(size);
            var g = Game(size);
            b ??= Baseline(size);
            if (g is null || b is null) return 1;
            game.Add(g.Value);
            bare.Add(b.Value);
            ratios.Add(g.Value.Farm / b.Value.Item1);
        }

        var inv = CultureInfo.InvariantCulture;
        double baseFirst = Median(bare.Select(x => x.First));
        Console.Out.WriteLine(string.Create(inv, $"start-up over {runs} runs each, from launch ({size}), median (min to max):"));
        Console.Out.WriteLine(string.Create(inv, $"  game, first frame:      {Spread(game.Select(x => x.First))}"));
        Console.Out.WriteLine(string.Create(inv, $"  game, farm shown:       {Spread(game.Select(x => x.Farm))}"));
        Console.Out.WriteLine(string.Create(inv, $"  game, process ended:    {Spread(game.Select(x => x.Exit))}"));
        Console.Out.WriteLine(string.Create(inv, $"  baseline, first frame:  {Spread(bare.Select(x => x.First))}"));
        Console.Out.WriteLine(string.Create(inv, $"  baseline, process ended: {Spread(bare.Select(x => x.Exit))}"));
        Console.Out.WriteLine(string.Create(inv, $"start-up ratio, farm shown / baseline first frame: {Median(game.Select(x => x.Farm)) / baseFirst:0.000} (runs {ratios.Min():0.00} to {ratios.Max():0.00})"));
        Console.Out.WriteLine(string.Create(inv, $"start-up ratio, first frame / baseline first frame: {Median(game.Select(x => x.First)) / baseFirst:0.000}"));
        return 0;
    }

    private static (double First, double Farm, double Exit)? Game(string size)
    {
        string save = Directory.CreateTempSubdirectory("lanternfield-startup-").FullName;
        try
        {
            var times = Child(["--startup-probe", "--size", size, "--save-dir", save], FirstFrameMarker, FarmMarker);
            return times is null ? null : (times[0], times[1], times[2]);
        }
        finally
        {
            try { Directory.Delete(save, recursive: true); } catch (IOException) { }
        }
    }

    private static (double First, double Exit)? Baseline(string size)
    {
        var times = Child([BaselineFlag, size], FirstFrameMarker);
        return times is null ? null : (times[0], times[1]);
    }

    /// <summary>Milliseconds from launch to each marker line on the child's stdout, then to its exit.</summary>
    private static double[]? Child(string[] args, params string[] markers)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string host = Environment.ProcessPath ?? "dotnet";
        psi.FileName = host;
        // Run through the dotnet host the way this process was, or as the app itself.
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);

        var times = new double[markers.Length + 1];
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        int next = 0;
        string? line;
        while (next < markers.Length && (line = p.StandardOutput.ReadLine()) is not null)
            if (line.StartsWith(markers[next], StringComparison.Ordinal)) times[next++] = clock.Elapsed.TotalMilliseconds;
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(ChildTimeoutMs))
        {
            p.Kill(entireProcessTree: true);
            Console.Error.WriteLine("--bench-startup: a start did not end within a minute.");
            return null;
        }
        times[^1] = clock.Elapsed.TotalMilliseconds;
        if (next < markers.Length || p.ExitCode != 0)
        {
            Console.Error.WriteLine($"--bench-startup: a start failed (exit {p.ExitCode}): {stderr.Result.Trim()}");
            return null;
        }
        return times;
    }

    /// <summary>The bare window: open it, present one frame of the cube baseline, say so, close.</summary>
    public static int RunBaseline(string size)
    {
        if (!HostOptions.TryParseSize(size, out int w, out int h)) return 1;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(w, h, "Lanternfield start-up baseline");
        if (!Raylib.IsWindowReady()) return DesktopHost.NoDisplayExitCode;
        new CubeBaseline().Frame();
        Console.Out.WriteLine(FirstFrameMarker);
        Raylib.CloseWindow();
        return 0;
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) * 0.5;
    }

    private static string Spread(IEnumerable<double> values)
    {
        var v = values.ToArray();
        return string.Create(CultureInfo.InvariantCulture, $"{Median(v),7:0.0} ms ({v.Min():0.0} to {v.Max():0.0})");
    }
}
