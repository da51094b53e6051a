using BenchmarkDotNet.Attributes;

namespace Studio.Benchmarks.Render;

/// <summary>
/// Frame time of the window with 5,000 and 10,000 lit cubes at 1280×720 (run under xvfb-run, as
/// scripts/bench.sh does without a display). The target is 60 frames per second with 5,000 cubes; the
/// frames per second measured over a steady run are printed after each case. Terrain is the shape of a
/// voxel build (neighbouring cubes hide faces); Scattered keeps every cube apart, the worst case. Still
/// frames draw from what was kept of the frame before; with the workspace moving (the vision tracker's
/// smoothing) only the cubes' world poses are taken again. The allocated column is the garbage a frame.
/// </summary>
[MemoryDiagnoser]
public class CubeRenderBenchmarks
{
    private CubeFrameTimer? _timer;

    [Params(5000, 10000)]
    public int Cubes { get; set; }

    [Params(CubeLayout.Terrain, CubeLayout.Scattered)]
    public CubeLayout Layout { get; set; }

    [Params(CubeMotion.Still, CubeMotion.Workspace)]
    public CubeMotion Motion { get; set; }

    [GlobalSetup]
    public void Setup() => _timer = new CubeFrameTimer(Cubes, Layout, Motion);

    [Benchmark(Description = "one frame")]
    public void Frame() => _timer!.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        _timer!.Report($"{Cubes} cubes ({Layout}, {Motion})");
        _timer.Dispose();
    }
}
