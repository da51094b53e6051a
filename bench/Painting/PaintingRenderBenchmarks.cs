using BenchmarkDotNet.Attributes;

namespace Studio.Benchmarks.Painting;

/// <summary>
/// Frame time of the painting scenes in the window (under xvfb-run without a display) with a stroke of
/// 20,000 brush points, and with 100 ribbon trails. The target is 90 frames per second; the frames per
/// second over a steady run are printed after each case. Turning pans the device camera every frame, so
/// camera-facing points and ribbons are rebuilt each frame (the worst case); Still keeps it where it is.
/// </summary>
[MemoryDiagnoser]
public class PaintingRenderBenchmarks
{
    private PaintingFrameTimer? _timer;

    [Params(PaintingLoad.BrushPoints, PaintingLoad.Trails)]
    public PaintingLoad Load { get; set; }

    [Params(false, true)]
    public bool Turning { get; set; }

    [GlobalSetup]
    public void Setup() => _timer = new PaintingFrameTimer(Load, Turning);

    [Benchmark(Description = "one frame")]
    public void Frame() => _timer!.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        _timer!.Report($"{Load} ({_timer.Painted} painted, {(Turning ? "turning" : "still")})");
        _timer.Dispose();
    }
}
