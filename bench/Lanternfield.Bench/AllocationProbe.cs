/*
 * Runs the steady-state scenes one after another and fails the process if their steps allocate.
 * Each scene is built, warmed up, measured by Report, described by a line of its counts and
 * disposed before the next is built; the physics scene goes through this twice, once per collision
 * mode. The results are combined into one flag that becomes the exit code: 0 when every measured
 * total was exactly zero bytes, otherwise 1.
 */
using Lanternfield.Bench.Scene;

namespace Lanternfield.Bench;

/// <summary>
/// A quick check without the harness: warms each scene up, then counts the bytes this thread allocates over
/// many more frames. Run with <c>--alloc</c>.
/// </summary>
internal static class AllocationProbe
{
    private const int Frames = 3000;

    public static int Run()
    {
        bool clean = true;
        foreach (bool brute in new[] { false, true })
        {
            var physics = new PhysicsScene(BenchWorld.Create(), PhysicsStepBench.ColliderCount, seed: 7);
            physics.World.Physics.UseBruteForce = brute;
            physics.WarmUp();
            // The &= operator does not short-circuit, so after a failure the later scenes still
            // run and print.
            clean &= Report(brute ? "physics step, all pairs" : "physics step, sweep", physics.Step);
            Console.WriteLine($"  trigger pairs: {physics.World.Physics.TriggerPairCount}, colliders: {physics.World.Physics.ColliderCount}");
            physics.World.Dispose();
        }

        var frame = new FrameScene(BenchWorld.Create());
        frame.WarmUp();
        clean &= Report("engine frame", frame.Step);
        var w = frame.World;
        Console.WriteLine($"  walker trips: {frame.Shuttle.Trips}, draw commands: {frame.DrawCommandCount}, " +
            $"tweens: {w.Tweens.ActiveCount}, trigger pairs: {w.Physics.TriggerPairCount}, physics steps: {w.Clock.PhysicsStepCount}");
        frame.World.Dispose();

        var farm = new FarmScene();
        farm.WarmUp();
        // Read before the measured frames so the line below can show drift across them.
        int pooled = farm.World.Pool.LiveCount;
        clean &= Report("farm frame, autopilot", farm.Step);
        Console.WriteLine($"  pilot goal: {farm.Pilot.Current}, timeouts: {farm.Pilot.Timeouts}, " +
            $"pooled objects out: {pooled} -> {farm.World.Pool.LiveCount}");
        farm.World.Dispose();
        return clean ? 0 : 1;
    }

    private static bool Report(string name, Action step)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++) step();
        // Taken before the report is formatted, because building that string allocates on this
        // same thread.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{name}: {bytes} bytes over {Frames} frames ({bytes / (double)Frames:0.##} per frame)");
        return bytes == 0;
    }
}
