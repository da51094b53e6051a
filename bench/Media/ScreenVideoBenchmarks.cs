using BenchmarkDotNet.Attributes;
using Studio.Lines;
using Studio.Platform.Core;
using Studio.Platform.Media;

namespace Studio.Benchmarks.Media;

/// <summary>
/// Frame time of the line scene in the window (under xvfb-run without a display) while a screen video is
/// recorded and while none is: the drawing frame must lose no more than a tenth of its rate to recording.
/// The video runs at 30 frames a second on the engine's clock, so at 60 drawn frames a second every other
/// frame is read back and encoded on the encoder's thread. After each case both are timed side by side in
/// the same process and the ratio is printed.
/// </summary>
[MemoryDiagnoser]
public class ScreenVideoBenchmarks
{
    private LinesFrameTimer? _timer;
    private ScreenRecorder? _recorder;

    private static RecordingOptions Options => new() { MaxSeconds = 24 * 3600 };

    [Params(false, true)]
    public bool Recording { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _timer = new LinesFrameTimer();
        if (Recording) _recorder = ScreenRecorder.Start(DataFolders.Persistent, "bench-video", Options);
    }

    [Benchmark(Description = "one frame")]
    public void Frame() => _timer!.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        _recorder?.Stop();
        double plain = _timer!.MeasureMilliseconds();
        var recorder = ScreenRecorder.Start(DataFolders.Persistent, "bench-side-by-side", Options);
        double recording = _timer.MeasureMilliseconds();
        var result = recorder.Stop();
        Console.WriteLine($"// line scene: {plain:0.00} ms a frame not recording, {recording:0.00} ms recording " +
            $"({result.Frames} frames as {result.Format.Label}, {result.Width}x{result.Height}): the frame rate while recording is {plain / recording:0.00}x");
        _timer.Dispose();
    }

    private sealed class LinesFrameTimer : WindowFrameTimer
    {
        public LinesFrameTimer() : base("screen video", 1f / 60f)
        {
            Log.EchoToConsole = false;
            DataFolders.Persistent = Path.Combine(Path.GetTempPath(), "studio-bench-" + Guid.NewGuid().ToString("N"));
            Scenes.Register(LinesScene.SceneName, LinesScene.Build);
            Scenes.LoadImmediately(LinesScene.SceneName);
            for (int i = 0; i < 5; i++) Frame();
        }
    }
}
