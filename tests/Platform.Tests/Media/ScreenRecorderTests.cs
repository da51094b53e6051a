/*
 * Records a headless scene to real video files and decodes them again to count their frames. Start
 * makes the runner and a clock at zero, Options hands that clock and a pretended amount of free
 * space to the recorder, and DrawAt moves the time and steps one frame for each moment. Time
 * passes only when a test sets Clock.Now, so the expected frame counts follow from the times given
 * and not from the speed of the machine.
 */
using OpenCvSharp;
using Studio.Platform.Core;
using Studio.Platform.Media;

namespace Studio.Platform.Tests.Media;

/// <summary>
/// Screen videos made headless on a clock the test turns: the file keeps time whatever the frame rate, ends
/// by itself at its length or on a disk running out, and always plays to its last frame.
/// </summary>
public class ScreenRecorderTests
{
    /// <summary>
    /// A class and not a plain double, so the lambda in Options reads whatever time a test sets
    /// later.
    /// </summary>
    private sealed class Clock { public double Now; }

    /// <summary>
    /// The caller owns the runner and has to dispose it, which is why the tests wrap it in a using
    /// block.
    /// </summary>
    private static (HeadlessRunner runner, Clock clock) Start(int width = 320, int height = 180)
    {
        var runner = new HeadlessRunner(width: width, height: height);
        runner.LoadScene("Empty", _ => { });
        return (runner, new Clock());
    }

    /// <summary>
    /// Without a freeSpace function the disk reports long.MaxValue bytes, so a recording can't end
    /// for lack of room unless a test asks for it.
    /// </summary>
    private static RecordingOptions Options(Clock clock, Func<string, long>? freeSpace = null, double maxSeconds = 300) => new()
    {
        Clock = () => clock.Now,
        FreeSpace = freeSpace ?? (_ => long.MaxValue),
        MaxSeconds = maxSeconds,
    };

    // One drawn frame at each time given.
    private static void DrawAt(HeadlessRunner runner, Clock clock, IEnumerable<double> times)
    {
        foreach (var t in times)
        {
            // The time is set before the step, so the frame is drawn at its own moment and not at
            // the one before.
            clock.Now = t;
            runner.Step();
        }
    }

    private static int FramesIn(string file)
    {
        // Decodes to the end instead of trusting a frame count stored in the file, so a video that
        // breaks off early gives a lower number.
        using var capture = new VideoCapture(file);
        Assert.True(capture.IsOpened(), $"{file} does not open");
        int n = 0;
        using var frame = new Mat();
        while (capture.Read(frame) && !frame.Empty()) n++;
        return n;
    }

    [Theory]
    [InlineData(60)] // faster than the video: frames are skipped
    [InlineData(30)]
    [InlineData(12)] // slower: each frame stands for several
    public void TheVideoLastsAsLongAsTheRecordingWhateverTheDrawingRate(int drawnPerSecond)
    {
        var (runner, clock) = Start();
        using (runner)
        {
            var recorder = ScreenRecorder.Start(runner.DataDir, "video", Options(clock));
            // Covers two seconds at each rate: at 60 a second that is 120 steps, the last at
            // 119/60, about 1.98. The video runs at 30 a second, so each rate must come to about
            // 60 frames.
            DrawAt(runner, clock, Enumerable.Range(0, 2 * drawnPerSecond).Select(i => i / (double)drawnPerSecond));
            clock.Now = 2;
            var result = recorder.Stop();

            Assert.Equal(RecordingEnd.Stopped, result.End);
            Assert.InRange(result.Frames, 59, 61);
            Assert.Equal(result.Frames, FramesIn(result.FilePath));
            // Stopping again is allowed and hands back the very same result object.
            Assert.Same(result, recorder.Stop());
        }
    }

    [Fact]
    public void AStallInTheDrawingIsFilledSoTimeRunsTrue()
    {
        var (runner, clock) = Start();
        using (runner)
        {
            var recorder = ScreenRecorder.Start(runner.DataDir, "video", Options(clock));
            // Only four frames are drawn, but 1.2 seconds at 30 a second is 36 frames, or 37 with
            // the one at time zero, so the gap from 0.1 to 1.1 must be filled with repeats.
            DrawAt(runner, clock, [0, 0.1, 1.1, 1.2]); // a second without a frame
            var result = recorder.Stop();
            Assert.InRange(result.Frames, 36, 38);
            Assert.Equal(result.Frames, FramesIn(result.FilePath));
        }
    }

    [Fact]
    public void ARecordingEndsByItselfAtItsLengthOrWhileTheDiskKeepsItsReserve()
    {
        var (runner, clock) = Start();
        using (runner)
        {
            var ends = new List<RecordingResult>();
            var longOne = ScreenRecorder.Start(runner.DataDir, "long", Options(clock, maxSeconds: 1));
            longOne.Ended = ends.Add;
            // Runs to 89/30, about 2.97 seconds, well past the limit of 1, and Stop is not called:
            // the recorder has to end itself while frames are drawn.
            DrawAt(runner, clock, Enumerable.Range(0, 90).Select(i => i / 30.0));
            Assert.False(longOne.IsRecording);
            Assert.Equal(RecordingEnd.MaxLength, Assert.Single(ends).End);
            Assert.InRange(FramesIn(ends[0].FilePath), 30, 31);

            long free = long.MaxValue;
            clock.Now = 0;
            // The lambda captures the variable and not its value, so lowering free later is seen
            // by the recording already running.
            var filling = ScreenRecorder.Start(runner.DataDir, "filling", Options(clock, _ => free));
            filling.Ended = ends.Add;
            DrawAt(runner, clock, Enumerable.Range(0, 30).Select(i => i / 30.0));
            free = 1024; // the disk is nearly full now
            DrawAt(runner, clock, Enumerable.Range(30, 60).Select(i => i / 30.0));
            // Both recorders add to the same list, so index 1 is the second recording's end.
            Assert.Equal(RecordingEnd.DiskFull, ends[1].End);
            Assert.Equal(ends[1].Frames, FramesIn(ends[1].FilePath));
        }
    }

    [Fact]
    public void NoRecordingStartsWithoutRoomOrBesideAnother()
    {
        var (runner, clock) = Start();
        using (runner)
        {
            Assert.Throws<IOException>(() => ScreenRecorder.Start(runner.DataDir, "full", Options(clock, _ => 1024)));
            Assert.Empty(Directory.GetFiles(runner.DataDir, "full*"));

            var first = ScreenRecorder.Start(runner.DataDir, "first", Options(clock));
            Assert.Throws<InvalidOperationException>(() => ScreenRecorder.Start(runner.DataDir, "second", Options(clock)));
            // A recording left running makes the next Start throw, so the first one is ended here.
            first.Stop();
        }
    }

    /// <summary>
    /// At 1366x768 the width comes to 1366 * 720 / 768, about 1280.6, and ends as 1280. A window
    /// lower than the limit is not enlarged: 1025x601 only loses its odd pixel on each side.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 720, 1280, 720)]
    [InlineData(1920, 1080, 720, 1280, 720)]
    [InlineData(1366, 768, 720, 1280, 720)]
    [InlineData(1025, 601, 720, 1024, 600)] // odd sides are made even
    [InlineData(2560, 1440, 0, 2560, 1440)] // 0: the window's own size
    public void TheVideoIsTheWindowScaledToTheHeightWithEvenSides(int w, int h, int maxHeight, int vw, int vh) =>
        Assert.Equal((vw, vh), ScreenRecorder.VideoSize(w, h, maxHeight));
}
