using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.Loader;

namespace Lanternfield.Bench;

/// <summary>
/// <c>--side-by-side OTHER [ROUNDS]</c>: this build of the bench and another one (the path of its
/// Lanternfield.Bench.dll, for example a build of an older commit) each loaded into a load context of its own, so
/// each has its own engine, statics and compiled code, in one process. The same scenes (the farm's physics step,
/// then 500 and 2,000 colliders) are built in both and stepped in alternating rounds, which one goes first
/// alternating too, so the shared machine's load falls on both alike; on this machine two runs of one build in
/// separate processes can differ by a third. Prints each scene's mean times and the median of this build's time
/// over the other's. Both builds need this class.
/// </summary>
public static class SideBySide
{
    /// <summary>A warmed-up scene: the farm when <paramref name="colliders"/> is 0, else the colliders' square.</summary>
    public static object CreateScene(int colliders)
    {
        if (colliders == 0)
        {
            var farm = new FarmScene();
            farm.WarmUp();
            farm.World.Physics.MeasureSteps = true;
            return farm;
        }
        var scene = new PhysicsScene(BenchWorld.Create(), colliders, seed: 7);
        scene.WarmUp();
        return scene;
    }

    /// <summary>Mean microseconds of one step: of the farm's physics steps alone, or of the square's move and step.</summary>
    public static double TimeScene(object scene, int steps)
    {
        if (scene is FarmScene farm)
        {
            var physics = farm.World.Physics;
            long ticks = physics.MeasuredTicks;
            int counted = physics.MeasuredSteps;
            for (int i = 0; i < steps; i++) farm.Step();
            return (physics.MeasuredTicks - ticks) * 1e6 / Stopwatch.Frequency / Math.Max(1, physics.MeasuredSteps - counted);
        }
        var square = (PhysicsScene)scene;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < steps; i++) square.Step();
        return (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency / steps;
    }

    internal static int Run(string otherPath, int rounds)
    {
        if (!File.Exists(otherPath))
        {
            Console.Error.WriteLine($"side by side: no such file: {otherPath}");
            return 2;
        }
        var self = Load(typeof(SideBySide).Assembly.Location);
        var other = Load(Path.GetFullPath(otherPath));
        if (other is null)
        {
            Console.Error.WriteLine($"side by side: {otherPath} has no {nameof(SideBySide)} to call");
            return 2;
        }
        foreach (var (colliders, steps) in new[] { (0, 3000), (500, 4000), (2000, 1000) })
        {
            var mine = self!.Value.Create(colliders);
            var theirs = other.Value.Create(colliders);
            // The first two rounds only settle the compiled code.
            var ratios = new List<double>();
            double mineSum = 0, theirsSum = 0;
            for (int r = 0; r < rounds + 2; r++)
            {
                double a, b;
                if (r % 2 == 0)
                {
                    a = self.Value.Time(mine, steps);
                    b = other.Value.Time(theirs, steps);
                }
                else
                {
                    b = other.Value.Time(theirs, steps);
                    a = self.Value.Time(mine, steps);
                }
                if (r < 2) continue;
                ratios.Add(a / b);
                mineSum += a;
                theirsSum += b;
            }
            ratios.Sort();
            string name = colliders == 0 ? "farm physics" : $"{colliders:N0} colliders";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name}: this build {mineSum / rounds:0.00} us, the other {theirsSum / rounds:0.00} us; this / other: median {ratios[rounds / 2]:0.000} (from {ratios[0]:0.000} to {ratios[^1]:0.000} over {rounds} rounds of {steps} steps)"));
        }
        return 0;
    }

    private static (Func<int, object> Create, Func<object, int, double> Time)? Load(string path)
    {
        var context = new BenchContext(path);
        var type = context.LoadFromAssemblyPath(path).GetType(typeof(SideBySide).FullName!);
        var create = type?.GetMethod(nameof(CreateScene));
        var time = type?.GetMethod(nameof(TimeScene));
        if (create is null || time is null) return null;
        return (n => create.Invoke(null, [n])!, (s, steps) => (double)time.Invoke(null, [s, steps])!);
    }

    /// <summary>Resolves a bench build's own engine, game and packages from beside it.</summary>
    private sealed class BenchContext(string path) : AssemblyLoadContext(Path.GetFileName(Path.GetDirectoryName(path)), isCollectible: false)
    {
        private readonly AssemblyDependencyResolver _resolver = new(path);

        protected override Assembly? Load(AssemblyName name) =>
            _resolver.ResolveAssemblyToPath(name) is { } file ? LoadFromAssemblyPath(file) : null;

        protected override IntPtr LoadUnmanagedDll(string name) =>
            _resolver.ResolveUnmanagedDllToPath(name) is { } file ? LoadUnmanagedDllFromPath(file) : IntPtr.Zero;
    }
}
