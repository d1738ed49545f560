using BenchmarkDotNet.Running;

namespace Lanternfield.Bench;

public static class Program
{
    /// <summary>
    /// <c>--filter '*'</c> runs every benchmark (add <c>--job short</c> for a quick pass);
    /// <c>--alloc</c> only checks that the steady-state steps allocate nothing; <c>--alloc-trace [SECONDS]</c>
    /// names the types the farm allocates; <c>--farm-physics [SECONDS]</c> times the farm's physics steps;
    /// <c>--pool [HOURS]</c> follows the pool's size over a long play; <c>--physics-ratio [ROUNDS]</c> steps the
    /// 500- and 2,000-collider scenes in alternating rounds in one process and prints the ratio (add
    /// <c>--same-crowding</c> to spread the 2,000 over four times the ground);
    /// <c>--side-by-side OTHER [ROUNDS]</c> times this build's physics against another build's, in one process.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == "--alloc") return AllocationProbe.Run();
        if (args.Length >= 1 && args[0] == "--alloc-trace")
            return AllocationTrace.Run(args.Length > 1 ? float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1800f);
        if (args.Length >= 1 && args[0] == "--farm-physics")
            return FarmProbes.Physics(args.Length > 1 ? float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600f);
        if (args.Length >= 1 && args[0] == "--pool")
            return FarmProbes.Pool(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 2.0);
        if (args.Length >= 2 && args[0] == "--side-by-side")
            return SideBySide.Run(args[1], args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 10);
        if (args.Length >= 1 && args[0] == "--physics-ratio")
        {
            bool sameCrowding = args.Contains("--same-crowding");
            var rounds = args.Skip(1).Where(a => a != "--same-crowding").Select(a => int.Parse(a, System.Globalization.CultureInfo.InvariantCulture));
            return PhysicsRatio.Run(rounds.DefaultIfEmpty(9).First(), sameCrowding);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
