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

    /// <summary>Plays <paramref name="hours"/> of game time and prints the pool's copies every ten minutes.</summary>
    public static int Pool(double hours)
    {
        var farm = new FarmScene();
        int frames = (int)(hours * 3600 / FarmScene.Dt);
        int every = (int)(600 / FarmScene.Dt);
        int first = -1, peak = 0;
        for (int i = 1; i <= frames; i++)
        {
            farm.Step();
            if (i % every != 0) continue;
            int copies = farm.World.Pool.CopyCount;
            if (first < 0) first = copies;
            peak = Math.Max(peak, copies);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {i * FarmScene.Dt / 60:0} min: {copies} copies, {farm.World.Pool.LiveCount} out"));
        }
        Console.WriteLine($"pool: {first} copies after ten minutes, {peak} at most over {hours:0.#} h");
        farm.World.Dispose();
        return 0;
    }
}
