using BenchmarkDotNet.Attributes;
using Studio.Game;
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Benchmarks.Voxel;

/// <summary>Saving and loading a 10,000-cube project through the editor's project steps, per cube.</summary>
[MemoryDiagnoser]
public class CubeProjectBenchmark
{
    private const int Cubes = VoxelBenchScene.Cubes;
    private VoxelBenchScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new VoxelBenchScene(withDatabase: true);
        _scene.PlaceAll();
        _scene.CheckPlacedAll();
        _scene.Runner.Step();
        var canvas = StacklePlayerCanvas.stackleCanvas!;
        canvas.newProjectInputField = new SceneObject("NewProjectName").AddComponent<UIInputField>();
        canvas.newProjectInputField.Text = "Bench";
        _scene.World.CreateProjectCube();
        _scene.World.tempProjId = _scene.World.projectId;
        _scene.World.tempProjName = _scene.World.projectName;
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    /// <summary>Collects every cube, serialises the project and writes the blob; the reported time is per cube.</summary>
    [Benchmark(OperationsPerInvoke = Cubes)]
    public void SaveCubeProject() => _scene.World.SaveCubeProject();

    /// <summary>Clears the workspace, reads and decodes the blob and rebuilds every cube; the reported time is per cube.</summary>
    [Benchmark(OperationsPerInvoke = Cubes)]
    public void LoadCubeProject()
    {
        _scene.World.LoadCubeProject();
        // Let the cleared cubes go, so each load starts from one workspace of cubes.
        _scene.Runner.Step();
    }
}
