using BenchmarkDotNet.Attributes;
using Studio.Benchmarks.Lines;
using Studio.Lines;
using Studio.Platform.Core;
using Studio.Recovery;

namespace Studio.Benchmarks.Recovery;

/// <summary>
/// What autosave costs the frame of the line scene with 100 lines of 500 rings: a frame alone, with the
/// autosaver's poll (a stamp of every line), and the frame that takes a copy (the lines' arrays are shared,
/// not copied); encoding and writing the copy, off the frame, timed apart.
/// </summary>
[MemoryDiagnoser]
public class LinesAutosaveBenchmark
{
    private readonly HeadlessRunner _runner = new();
    private LinesWork _work = null!;
    private RecoveryStore _store = null!;
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        CubicLinesController controller = null!;
        _runner.LoadScene("LineAutosaveBench", _ =>
        {
            var template = LineBenchScene.Template();
            controller = new SceneObject("Controller").AddComponent<CubicLinesController>(c =>
            {
                c.cubicLineTemplate = template;
                c.lastTransformPoint = new SceneObject("Marker").Transform;
            });
        });
        _runner.Step();
        foreach (var line in LineProjectLoadBenchmark.Project())
            controller.LoadLine(line!.Color, line.Vertices(), line.strokeTriangles.triangles);
        _runner.Step();
        _work = new LinesWork(controller, "Lines");
        _folder = Path.Combine(Path.GetTempPath(), "studio-lines-autosave-bench-" + Guid.NewGuid().ToString("N"));
        _store = new RecoveryStore(_folder);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runner.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void Frame() => _runner.Step();

    [Benchmark]
    public bool FrameWithPoll()
    {
        _runner.Step();
        return _work.HasWork && _work.ChangeStamp != 0;
    }

    [Benchmark]
    public Func<RecoveryCopy> FrameWithCopy()
    {
        _runner.Step();
        return _work.Capture();
    }

    [Benchmark]
    public void EncodeAndWrite()
    {
        _store.Write("Lines", _work.Capture());
        _store.Flush();
    }
}
