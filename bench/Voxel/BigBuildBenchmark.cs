using System.Numerics;
using BenchmarkDotNet.Attributes;
using Studio.Platform.Core;
using Studio.Storage;

namespace Studio.Benchmarks.Voxel;

/// <summary>
/// Big builds in the editor: loading a project of 10,000 or 20,000 cubes into an empty workspace, with the
/// frame after it (where the new cubes start and join the physics index), and clearing 20,000 cubes.
/// </summary>
[MemoryDiagnoser]
public class BigBuildBenchmark
{
    private VoxelBenchScene _scene = null!;
    private readonly Dictionary<int, int> _projects = new();

    [Params(10_000, 20_000)]
    public int Cubes;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new VoxelBenchScene(withDatabase: true);
        var db = DatabaseManager.Running;
        foreach (int n in new[] { 10_000, 20_000 })
        {
            db.InsertCubeProject("Bench" + n);
            int id = db.GetLastRowId();
            db.SaveProjectCubes(id, BinarySaveSystem.ToBlob(new ProjectData("Bench" + n, Grid(n))));
            _projects[n] = id;
        }
    }

    // A 50 × 50 patch, as many layers high as the count needs.
    private static CubeData[] Grid(int n) =>
        Enumerable.Range(0, n)
            .Select(i => new CubeData(new Vector3(i % 50 - 25, i / 2500, i / 50 % 50 - 25), new Color(0.9f, 0.3f, 0.2f), 0))
            .ToArray();

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [IterationSetup(Target = nameof(LoadWithNextFrame))]
    public void EmptyWorkspace()
    {
        _scene.ClearAll();
        _scene.World.tempProjId = _projects[Cubes];
        _scene.World.tempProjName = "Bench" + Cubes;
    }

    /// <summary>Reads and decodes the blob, rebuilds every cube, and runs the next frame.</summary>
    [Benchmark]
    public void LoadWithNextFrame()
    {
        _scene.World.LoadCubeProject();
        _scene.Runner.Step();
    }

    [IterationSetup(Target = nameof(Clear))]
    public void FullWorkspace()
    {
        EmptyWorkspace();
        LoadWithNextFrame();
    }

    /// <summary>Destroys every cube and runs the frame that removes them.</summary>
    [Benchmark]
    public void Clear() => _scene.ClearAll();
}
