/*
 * Runs the app by script to record its window while a stroke is painted, then checks the resulting
 * file from three sides. The app's own log gives the frame count, and both readers are held to
 * that number: OpenCV decodes a late frame and compares it with a screenshot, and ffprobe, when
 * installed, counts the frames and reads the duration. The checks depend on the script's order,
 * because the screenshot is taken after the stroke and just before the tap that stops the
 * recording.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using OpenCvSharp;

namespace EndToEnd.Tests;

/// <summary>
/// A screen video recorded by script while painting: the file in the gallery plays in a standard reader
/// for as long as the recording ran, at the window's size, and shows the painting without the controls.
/// </summary>
public class ScreenVideoTests
{
    private const int RecordX = 1172, RecordY = 610; // "Grabar" in the bottom-right corner

    [WindowFact]
    public void AVideoRecordedWhilePaintingPlaysForItsLengthAndShowsTheViewWithoutControls()
    {
        using var studio = new StudioProcess();
        string screen = Path.Combine(studio.DataDir, "screen.png");
        // Between the two record taps the script spends 0.5 + 1.0 + 3.5 = 5.0 s plus the time of
        // the screenshot, which is where the accepted length further down comes from. The long
        // wait after the drag leaves the picture still, so a frame near the end can be compared
        // with the screenshot.
        var (code, output) = studio.Run($"""
            wait 0.5
            tap 1090 248
            wait 4.5
            tap {RecordX} {RecordY}
            wait 0.5
            drag 480 430 800 470 1.0
            wait 3.5
            screenshot {screen}
            tap {RecordX} {RecordY}
            wait 0.5
            quit
            """, "PointPaint");
        Assert.True(code == 0, output);

        var ended = Regex.Match(output, @"Recording ended \(Stopped\): (\d+) frames");
        Assert.True(ended.Success, output);
        int frames = int.Parse(ended.Groups[1].Value, CultureInfo.InvariantCulture);
        // At 30 frames a second the range means 135 to 180 frames; a recording of 150 frames
        // counts as 5.0 s.
        Assert.InRange(frames / 30.0, 4.5, 6.0);

        var album = Path.Combine(studio.PicturesDir, "Zentova");
        var video = Assert.Single(Directory.GetFiles(album));
        Assert.Matches(@"^Zentova-Video 1\.(mp4|avi)$", Path.GetFileName(video));

        using (var capture = new VideoCapture(video))
        {
            Assert.True(capture.IsOpened());
            Assert.Equal((1280, 720), (capture.FrameWidth, capture.FrameHeight));
            Assert.InRange(capture.FrameCount, frames - 1, frames + 1);
            // Five frames before the end stays inside the file even if it holds one frame fewer
            // than logged, and comes well after the stroke was finished.
            capture.Set(VideoCaptureProperties.PosFrames, frames - 5);
            using var last = new Mat();
            Assert.True(capture.Read(last) && !last.Empty());
            var shot = Cv2.ImRead(screen);
            // The stroke is drawn the same in the screenshot and the video; the tool column only in the screenshot.
            Assert.InRange(MeanDifference(last, shot, new Rect(440, 400, 400, 100)), 0, 12);
            Assert.True(PanelShare(shot) > 0.5, "the screenshot should show the tools");
            Assert.True(PanelShare(last) < 0.05, "the video shows the tools");
        }

        if (Ffprobe(video) is not { } probe)
        {
            TestReport.Add("screen video: not checked with ffprobe (install ffmpeg to check the file with a standard reader)");
            return;
        }
        Assert.Equal((1280, 720), (probe.width, probe.height));
        Assert.InRange(probe.frames, frames - 1, frames + 1);
        Assert.InRange(probe.seconds, frames / 30.0 - 0.2, frames / 30.0 + 0.2);
    }

    /// <summary>
    /// Mean absolute difference per colour channel, on the 0 to 255 scale. Both pictures must have
    /// the same type and contain the whole region, or OpenCV throws.
    /// </summary>
    private static double MeanDifference(Mat a, Mat b, Rect region)
    {
        using var diff = new Mat();
        Cv2.Absdiff(new Mat(a, region), new Mat(b, region), diff);
        var mean = Cv2.Mean(diff);
        return (mean.Val0 + mean.Val1 + mean.Val2) / 3;
    }

    // The share of the tool column's pixels that are the panels' dark slate (BGR order).
    private static double PanelShare(Mat picture)
    {
        // Every second pixel in both directions is sampled: 145 rows by 95 columns, 13775 samples.
        // The divisor rounds up in the same way as the loops, so an odd size would also give a
        // true share.
        using var tools = new Mat(picture, new Rect(30, 110, 190, 290));
        int panel = 0, rows = tools.Rows, cols = tools.Cols;
        for (int y = 0; y < rows; y += 2)
            for (int x = 0; x < cols; x += 2)
            {
                var p = tools.At<Vec3b>(y, x);
                if (p.Item2 < 64 && p.Item1 < 70 && p.Item0 < 77 && p.Item0 > p.Item2) panel++;
            }
        return panel / (double)((rows + 1) / 2 * ((cols + 1) / 2));
    }

    /// <summary>
    /// Returns null only when the program cannot be started, which the test reports without
    /// failing. Once ffprobe runs, a non-zero exit code fails the test with its error text.
    /// </summary>
    private static (int width, int height, int frames, double seconds)? Ffprobe(string file)
    {
        ProcessStartInfo start = new("ffprobe", ["-v", "error", "-count_frames", "-select_streams", "v:0",
            "-show_entries", "stream=width,height,nb_read_frames,duration:format=duration", "-of", "json", file])
        { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        Process? p;
        try { p = Process.Start(start); }
        catch (System.ComponentModel.Win32Exception) { return null; }
        using (p)
        {
            // Output is drained before waiting for the exit, since ffprobe would block on a full
            // pipe and never end.
            string json = p!.StandardOutput.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, p.StandardError.ReadToEnd());
            using var doc = JsonDocument.Parse(json);
            var stream = doc.RootElement.GetProperty("streams")[0];
            // Not every container stores a duration for the stream, so the container's own is the
            // fallback. ffprobe writes durations and counted frames as JSON strings, hence the
            // parsing.
            string duration = stream.TryGetProperty("duration", out var d) ? d.GetString()! : doc.RootElement.GetProperty("format").GetProperty("duration").GetString()!;
            return (stream.GetProperty("width").GetInt32(), stream.GetProperty("height").GetInt32(),
                int.Parse(stream.GetProperty("nb_read_frames").GetString()!, CultureInfo.InvariantCulture),
                double.Parse(duration, CultureInfo.InvariantCulture));
        }
    }
}
