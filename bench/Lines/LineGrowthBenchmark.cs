using BenchmarkDotNet.Attributes;

namespace Studio.Benchmarks.Lines;

/// <summary>
/// Drawing one long line: every sample rebuilds the mesh and its records, so the cost of a ring grows with
/// the line. The last ring of a 2,731-ring line must still fit well inside a 60 fps frame (16.7 ms).
/// </summary>
[MemoryDiagnoser]
public class LineGrowthBenchmark
{
    private LineBenchScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new LineBenchScene();
        _scene.Grow();
        if (_scene.Line.RingCount != LineBenchScene.Rings) throw new InvalidOperationException($"the line has {_scene.Line.RingCount} rings");
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    /// <summary>Ring 2,731 laid onto a line of 2,730.</summary>
    [Benchmark]
    public void LastRing()
    {
        _scene.Truncate(LineBenchScene.Rings - 1);
        _scene.Sample(LineBenchScene.Rings - 1);
    }

    /// <summary>The whole line from one ring to 2,731; the time is per ring.</summary>
    [Benchmark(OperationsPerInvoke = LineBenchScene.Rings - 1)]
    public void AverageRing() => _scene.Grow();
}
