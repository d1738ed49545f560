using System.Diagnostics;
using System.Globalization;

namespace Lanternfield.Bench;

/// <summary>
/// Long plays of the farm under the autopilot that a harness run would not fit: <c>--farm-physics</c> times
/// the physics steps alone; <c>--pool</c> lists how many copies the pool holds as the hours go by.
/// </summary>
internal static class FarmProbes
{
    /// <summary>Mean time of one physics step on the farm over <paramref name="seconds"/> of play after the warm-up.</summary>
    public static int Physics(float seconds)
    {
        var farm = new FarmScene();
        farm.WarmUp();
        var physics = farm.World.Physics;
        physics.MeasureSteps = true;
        int frames = (int)(seconds / FarmScene.Dt);
        long frameStart = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) farm.Step();
        double frameUs = (Stopwatch.GetTimestamp() - frameStart) * 1e6 / Stopwatch.Frequency / frames;
        double stepUs = physics.MeasuredTicks * 1e6 / Stopwatch.Frequency / Math.Max(1, physics.MeasuredSteps);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"farm physics: {stepUs:0.00} us per step over {physics.MeasuredSteps} steps; whole frame {frameUs:0.00} us; " +
            $"colliders {physics.ColliderCount}, trigger pairs {physics.TriggerPairCount}"));
        farm.World.Dispose();
        return 0;
    }

    /// <summary>
    /// Plays <paramref name="hours"/> of game time and prints the pool's copies every ten minutes, then each
    /// template's copies against its reservation. Fails (1) when a reservation was outgrown or the copies
    /// after the first ten minutes grew at all: the pool is meant to keep one size for the whole session.
    /// </summary>
    public static int Pool(double hours)
    {
        var farm = new FarmScene();
        var pool = farm.World.Pool;
        int frames = (int)(hours * 3600 / FarmScene.Dt);
        int every = (int)(600 / FarmScene.Dt);
        int first = -1, peak = 0, peakBeyond = 0;
        Console.WriteLine($"pool: {pool.CopyCount} copies when the farm is built, {pool.ReservedTotal} of them reserved");
        for (int i = 1; i <= frames; i++)
        {
            farm.Step();
            if (i % every != 0) continue;
            int copies = pool.CopyCount;
            if (first < 0) first = copies;
            peak = Math.Max(peak, copies);
            peakBeyond = Math.Max(peakBeyond, pool.BeyondReserve);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {i * FarmScene.Dt / 60:0} min: {copies} copies, {pool.LiveCount} out, {pool.BeyondReserve} beyond reservations"));
        }
        foreach (var (template, made, reserved, free) in pool.Templates().OrderBy(t => t.Template.Name, StringComparer.Ordinal))
            Console.WriteLine($"  {template.Name}: {made} copies, {(reserved > 0 ? reserved.ToString(CultureInfo.InvariantCulture) + " reserved" : "none reserved")}, {free} free");
        bool fixedSize = peak == first && peakBeyond == 0;
        Console.WriteLine($"pool: {first} copies after ten minutes, {peak} at most over {hours:0.#} h, " +
            $"{peakBeyond} beyond reservations at most: {(fixedSize ? "one size throughout" : "it grew")}");
        farm.World.Dispose();
        return fixedSize ? 0 : 1;
    }
}
