using System.Diagnostics;
using System.Globalization;

namespace Lanternfield.Bench;

/// <summary>
/// <c>--physics-ratio</c>: the <see cref="PhysicsStepBench"/> scenes of 500 and 2,000 colliders built side by side
/// in one process and stepped in alternating rounds, so a shared machine's load falls on both alike. Prints each
/// round's ratio of the 2,000-collider step to the 500 one, then the median and the spread. With
/// <c>sameCrowding</c> the 2,000 are laid over a square twice as wide, four times the ground, so each collider
/// has as many neighbours as in the 500 scene: what is left of the ratio is then the cost of the count alone.
/// </summary>
internal static class PhysicsRatio
{
    public static int Run(int rounds, bool sameCrowding = false, int steps = 2000)
    {
        var small = new PhysicsScene(BenchWorld.Create(), 500, seed: 7);
        var large = new PhysicsScene(BenchWorld.Create(), 2000, seed: 7, side: sameCrowding ? PhysicsScene.Area * 2 : PhysicsScene.Area);
        if (sameCrowding) Console.WriteLine("2,000 colliders over four times the ground: as crowded as the 500");
        small.WarmUp();
        large.WarmUp();
        var ratios = new double[rounds];
        var smallUs = new double[rounds];
        var largeUs = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            // Which size goes first alternates too, so neither always follows the other's cache traffic.
            bool smallFirst = r % 2 == 0;
            double a = smallFirst ? Time(small, steps) : 0;
            double b = Time(large, steps);
            if (!smallFirst) a = Time(small, steps);
            smallUs[r] = a;
            largeUs[r] = b;
            ratios[r] = b / a;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  round {r + 1}: 500 colliders {a:0.0} us, 2,000 colliders {b:0.0} us, {b / a:0.00}x"));
        }
        Array.Sort(ratios);
        Array.Sort(smallUs);
        Array.Sort(largeUs);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"physics ratio: median {ratios[rounds / 2]:0.00}x (from {ratios[0]:0.00}x to {ratios[^1]:0.00}x over {rounds} rounds of {steps} steps); " +
            $"median steps {smallUs[rounds / 2]:0.0} us and {largeUs[rounds / 2]:0.0} us; trigger pairs {small.World.Physics.TriggerPairCount} and {large.World.Physics.TriggerPairCount}"));
        small.World.Dispose();
        large.World.Dispose();
        return 0;
    }

    /// <summary>Mean time of one bench operation (move, then step) over <paramref name="steps"/> of them.</summary>
    private static double Time(PhysicsScene scene, int steps)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < steps; i++) scene.Step();
        return (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency / steps;
    }
}
