using BenchmarkDotNet.Attributes;
using Lanternfield.Bench.Scene;

namespace Lanternfield.Bench;

/// <summary>One whole frame of a busy steady-state scene, UI draw list included.</summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private FrameScene _scene = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _scene = new FrameScene(BenchWorld.Create());
        _scene.WarmUp();
    }

    [GlobalCleanup]
    public void CleanUp() => _scene.World.Dispose();

    [Benchmark(Description = "Frame, 1/60 s")]
    public int Frame()
    {
        _scene.Step();
        return _scene.DrawCommandCount;
    }
}
