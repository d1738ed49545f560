using BenchmarkDotNet.Attributes;

namespace Lanternfield.Bench;

/// <summary>One frame of the real farm under the autopilot, after four minutes of play.</summary>
[MemoryDiagnoser]
public class FarmFrameBench
{
    private FarmScene _scene = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _scene = new FarmScene();
        _scene.WarmUp();
    }

    [GlobalCleanup]
    public void CleanUp() => _scene.World.Dispose();

    [Benchmark(Description = "Farm frame, autopilot, 1/60 s")]
    public int Frame()
    {
        _scene.Step();
        return _scene.Frame;
    }
}
