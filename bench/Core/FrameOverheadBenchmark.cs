using BenchmarkDotNet.Attributes;
using Studio.Platform.Core;

namespace Studio.Benchmarks.Core;

/// <summary>The frame loop's cost per behaviour: 10,000 objects, each with one behaviour that updates.</summary>
[MemoryDiagnoser]
public class FrameOverheadBenchmark
{
    private const int Objects = 10_000;
    private HeadlessRunner _runner = null!;

    private sealed class Spinner : Behaviour
    {
        public float Angle;
        protected override void OnUpdate() => Angle += Time.Delta;
    }

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner();
        _runner.LoadScene("Bench", _ =>
        {
            for (int i = 0; i < Objects; i++) new SceneObject("o" + i).AddComponent<Spinner>();
        });
        _runner.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _runner.Dispose();

    /// <summary>One frame; divide by 10,000 for the cost per behaviour.</summary>
    [Benchmark(OperationsPerInvoke = Objects)]
    public void FramePerBehaviour() => _runner.Step();
}
