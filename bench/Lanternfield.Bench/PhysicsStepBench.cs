/*
 * Times one PhysicsScene step in two collision modes for each collider count. The harness runs the
 * setup whose Target names the benchmark, and both setups go through SetUp with the same seed, so
 * the two modes start from the same layout.
 */
using BenchmarkDotNet.Attributes;

namespace Lanternfield.Bench;

/// <summary>
/// One physics step of 500 or 2,000 colliders on the same square, a quarter of them moving: the broad phase
/// against all pairs.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    public const float Dt = 0.02f;
    public const int ColliderCount = 500;

    private PhysicsScene _scene = null!;

    [Params(500, 2000)]
    public int Colliders { get; set; } = ColliderCount;

    [GlobalSetup(Target = nameof(BroadPhase))]
    public void SetUpBroadPhase() => SetUp(bruteForce: false);

    [GlobalSetup(Target = nameof(BruteForce))]
    public void SetUpBruteForce() => SetUp(bruteForce: true);

    private void SetUp(bool bruteForce)
    {
        _scene = new PhysicsScene(BenchWorld.Create(), Colliders, seed: 7);
        // Chosen before the warm-up so that the lists grow in the mode being measured.
        _scene.World.Physics.UseBruteForce = bruteForce;
        _scene.WarmUp();
    }

    [GlobalCleanup]
    public void CleanUp() => _scene.World.Dispose();

    [Benchmark(Description = "Step, broad phase")]
    public int BroadPhase()
    {
        _scene.Step();
        // Returning a result keeps the measured work from being optimised away.
        return _scene.World.Physics.TriggerPairCount;
    }

    [Benchmark(Baseline = true, Description = "Step, all pairs")]
    public int BruteForce()
    {
        _scene.Step();
        return _scene.World.Physics.TriggerPairCount;
    }
}
