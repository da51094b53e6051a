using BenchmarkDotNet.Attributes;

namespace Studio.Benchmarks.Painting;

/// <summary>
/// Frame time of the painting scenes in the window (under xvfb-run without a display) with a stroke of
/// 20,000 brush points, and with 100 ribbon trails. The target is 90 frames per second; the frames per
/// second over a steady run are printed after each case. Turning pans the device camera every frame, so
/// camera-facing points and ribbons are rebuilt each frame (the worst case); Still keeps it where it is.
/// The baseline is <see cref="MinimalPaintingProgram"/>, a minimal Raylib-cs program drawing the same strokes
/// in one call; after each case the app and the baseline are timed in turns in one window and the ratio
/// printed, so both meet the same load from whatever else the machine runs.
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

    [Benchmark(Baseline = true, Description = "minimal program")]
    public void MinimalFrame() => _timer!.BaselineFrame();

    [GlobalCleanup(Target = nameof(MinimalFrame))]
    public void CleanupMinimal() => _timer!.Dispose();

    [GlobalCleanup(Target = nameof(Frame))]
    public void Cleanup()
    {
        string what = $"{Load} ({_timer!.Painted} painted, {(Turning ? "turning" : "still")})";
        _timer.Report(what);
        var (app, minimal) = _timer.MeasureAgainstBaseline();
        Console.WriteLine($"// {what}: app {app:0.00} ms, minimal program {minimal:0.00} ms, ratio {app / minimal:0.00}");
        _timer.Dispose();
    }
}
