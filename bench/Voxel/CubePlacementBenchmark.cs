using BenchmarkDotNet.Attributes;

namespace Studio.Benchmarks.Voxel;

/// <summary>Placing cubes through the editor: ray test, clone, snap, turn and colour, per cube.</summary>
[MemoryDiagnoser]
public class CubePlacementBenchmark
{
    private VoxelBenchScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new VoxelBenchScene(withDatabase: false);
        _scene.PlaceAll();
        _scene.CheckPlacedAll();
        _scene.ClearAll();
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [IterationCleanup]
    public void ClearWorkspace() => _scene.ClearAll();

    /// <summary>10,000 placements onto a growing workspace; the reported time is per placement.</summary>
    [Benchmark(OperationsPerInvoke = VoxelBenchScene.Cubes)]
    public void CreateCube() => _scene.PlaceAll();
}
