/*
 * Runs the desktop program as a separate process with camera options and judges it from outside,
 * by its exit code, printed output, log and the files it leaves. Clips and scripts are written
 * first into a temporary directory that also serves as the program's data directory, so the log
 * and stored calibrations are found there. Exit code 0 stands for a finished run, 1 for a
 * calibration that got too few views, and 2 for refused options.
 */
using System.Numerics;
using OpenCvSharp;
using Studio.Platform.AR;
using Studio.Platform.AR.Frames;

namespace Studio.Desktop.Tests;

public class CameraVideoTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    /// <summary>A short clip of the synthetic room, the camera drifting past the printed target.</summary>
    private static string MakeVideo(string dir, int frames = 12)
    {
        // The name is fixed, so a second clip made in the same directory would replace the first.
        var path = Path.Combine(dir, "table.avi");
        var room = SyntheticRoom.Default;
        var source = new RoomFrameSource(room);
        using var writer = new VideoWriter(path, FourCC.MJPG, 10, new Size(RoomFrameSource.DefaultWidth, 360));
        Assert.True(writer.IsOpened(), "the video writer did not open");
        using var frame = new Mat();
        var camera = new DeviceCamera();
        for (int i = 0; i < frames; i++)
        {
            // Moves a quarter unit per frame: twelve frames go from x = -1.5 to 1.25, four only to
            // -0.75. The camera is aimed again after each move, which keeps the sheet in the
            // middle.
            camera.Position = new Vector3(-1.5f + i * 0.25f, 14f, -17f);
            camera.LookAt(Vector3.Zero);
            // Capture refills the one Mat, so the frame has to be written before the next pass.
            source.Capture(FrameRequest.From(camera, 0), frame);
            writer.Write(frame);
        }
        // The writer is disposed on the way out, so the caller receives the path of a completed
        // file.
        return path;
    }

    [Fact]
    public void A_video_file_is_the_camera_of_a_headless_run_and_its_target_is_found()
    {
        var dir = StudioProcess.TempDir();
        var video = MakeVideo(dir);
        var shot = Path.Combine(dir, "shot.png");
        var script = Path.Combine(dir, "s.txt");
        // The script has to end with quit, as that is what lets the process finish with code 0
        // before the timeout.
        File.WriteAllText(script, $"wait 2\nscreenshot {shot}\nquit\n");
        var (code, output) = StudioProcess.Run(Timeout, "--headless", "--data-dir", dir, "--scene", "ARTest", "--camera-video", video, "--script", script, "--size", "640x360");
        Assert.True(code == 0, output);
        var log = File.ReadAllText(Path.Combine(dir, "studio.log"));
        Assert.Contains("Vision tracker on video file", log);
        Assert.Contains("Target 'Studio target' found in the camera frames", log);
        Assert.DoesNotContain("[Error]", log);

        // The backdrop is the video's frame: the table's wood around a black-framed sheet, not a plain colour.
        using var picture = Cv2.ImRead(shot);
        // At takes row, then column: in a 640x360 shot this is row 180, column 272, and the table
        // is sampled at row 270, column 40.
        var centre = picture.At<Vec3b>(picture.Height / 2, picture.Width / 2 - 48); // on the sheet's art
        var table = picture.At<Vec3b>(picture.Height * 3 / 4, 40);
        // OpenCV stores blue, green, red, so Item2 is red and Item0 blue: wood must be fairly
        // bright in red and weaker in blue.
        Assert.True(table.Item2 > 120 && table.Item0 < table.Item2, $"table {table}");
        Assert.NotEqual(table, centre);
    }

    [Fact]
    public void A_missing_webcam_falls_back_to_the_synthetic_room_with_a_message()
    {
        var dir = StudioProcess.TempDir();
        var script = Path.Combine(dir, "s.txt");
        File.WriteAllText(script, "wait 0.5\nquit\n");
        // Index 7 is meant to match no device, so the test relies on a machine without that many
        // cameras. Exit code 0 shows the fallback counts as a normal run.
        var (code, output) = StudioProcess.Run(Timeout, "--headless", "--data-dir", dir, "--scene", "ARTest", "--camera", "7", "--script", script);
        Assert.True(code == 0, output);
        var log = File.ReadAllText(Path.Combine(dir, "studio.log"));
        Assert.Contains("showing the synthetic room instead", log);
        Assert.Contains("Vision tracker on synthetic room", log);
    }

    [Fact]
    public void A_chessboard_clip_calibrates_its_camera_and_the_lens_is_used_when_it_opens_again()
    {
        var dir = StudioProcess.TempDir();
        var clip = Path.Combine(dir, "board.avi");
        var lens = new Studio.Platform.AR.Vision.CameraLens(640, 480, 560, 560, 320, 240, new double[5]);
        // Braced so that the writer is closed before the program opens the clip.
        using (var writer = new VideoWriter(clip, FourCC.FromString("FFV1"), 10, new Size(640, 480)))
        {
            Assert.True(writer.IsOpened(), "the video writer did not open");
            using var bgr = new Mat();
            // Twelve views leave room for some to be rejected, since calibration asks for at least
            // 8.
            foreach (var view in Studio.Tests.ChessboardViews.Frames(lens, 12))
                using (view)
                {
                    // The views are grey, while a writer opened with default settings takes
                    // three-channel frames.
                    Cv2.CvtColor(view, bgr, ColorConversionCodes.GRAY2BGR);
                    writer.Write(bgr);
                }
        }
        var (code, output) = StudioProcess.Run(Timeout, "--headless", "--calibrate", "--data-dir", dir, "--camera-video", clip);
        Assert.True(code == 0, output);
        Assert.Contains("Error de reproyección", output);
        // The stored name comes from the clip's own: board.avi gives video-board.yml.
        var stored = Path.Combine(dir, "cameras", "video-board.yml");
        Assert.True(File.Exists(stored), output);
        // The third argument is a tolerance of 5.6, so 554.4 to 565.6 passes.
        Assert.Equal(560, Studio.Platform.AR.Vision.CameraLens.Load(stored).Fx, 560 * 0.01);

        var script = Path.Combine(dir, "s.txt");
        File.WriteAllText(script, "wait 0.3\nquit\n");
        (code, output) = StudioProcess.Run(Timeout, "--headless", "--data-dir", dir, "--scene", "ARTest", "--camera-video", clip, "--script", script);
        Assert.True(code == 0, output);
        // The second run was given no calibration option, only the same data directory and clip,
        // so the lens can only have been found by the clip's name.
        Assert.Contains($"Camera lens from stored calibration {stored}", File.ReadAllText(Path.Combine(dir, "studio.log")));
    }

    [Fact]
    public void Calibrating_from_a_clip_without_the_board_stores_nothing()
    {
        var dir = StudioProcess.TempDir();
        // This clip shows the room and has four frames, so it can never supply the eight board
        // views required.
        var (code, output) = StudioProcess.Run(Timeout, "--headless", "--calibrate", "--data-dir", dir, "--camera-video", MakeVideo(dir, frames: 4));
        Assert.Equal(1, code);
        Assert.Contains("hacen falta 8", output);
        // Even the directory must be absent, so a failed calibration leaves nothing for a later
        // run to pick up.
        Assert.False(Directory.Exists(Path.Combine(dir, "cameras")));
    }

    /// <summary>
    /// The rows cover values that do not parse, an unknown tracker, an angle out of range, options
    /// that exclude one another, and options that need a camera when none is named.
    /// </summary>
    [Theory]
    [InlineData("--camera", "first")]
    [InlineData("--tracker", "magic")]
    [InlineData("--camera", "0", "--camera-video", "x.avi")]
    [InlineData("--camera", "0", "--tracker", "geometric")]
    [InlineData("--camera", "0", "--camera-fov", "wide")]
    [InlineData("--camera", "0", "--camera-fov", "200")]
    [InlineData("--camera-fov", "45")]
    [InlineData("--calibrate")]
    [InlineData("--camera", "0", "--camera-fov", "45", "--camera-calibration", "lens.yml")]
    public void Bad_camera_options_are_refused(params string[] args)
    {
        var (code, output) = StudioProcess.Run(Timeout, args);
        // Code 2 together with the usage text tells refused options from a run that started and
        // failed, which gives 1 in the calibration test above.
        Assert.Equal(2, code);
        Assert.Contains("Usage: studio", output);
    }
}
