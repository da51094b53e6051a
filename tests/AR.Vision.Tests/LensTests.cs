/*
 * Checks that a lens is measured well from chessboard pictures, keeps its view when rescaled, and
 * puts the tracked workspace where a clip shows the sheet. The calibration and resizing tests work
 * on the lens types alone, while the clip tests film the synthetic room through a lens, write the
 * picture to a file in _dir and open that file as the camera of a VisionRun. LensFrames computes
 * what should be seen from the same pose and matrix the clip was filmed with, so tracking is held
 * against a known truth.
 */
using System.Numerics;
using OpenCvSharp;
using Studio.Platform.AR;
using Studio.Platform.AR.Vision;
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Tests;
using Xunit.Abstractions;

namespace Studio.AR.Vision.Tests;

/// <summary>Real cameras' own lenses: calibrated from chessboard views, and used when tracking their clips.</summary>
public sealed class LensTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for a test method or theory case, so this directory is not shared
    /// between them and fixed names such as lens.yml cannot collide.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("studio-lens-").FullName;

    [Fact]
    public void Calibration_recovers_the_camera_matrix_from_chessboard_views()
    {
        // The centre lies off the middle of the frame (331, 236 against 319.5, 239.5) by more than
        // the 1% allowed below, so a fit that merely assumes a central axis fails.
        var lens = new CameraLens(640, 480, 620, 612, 331, 236, new double[5]);
        var calibration = new LensCalibration();
        foreach (var frame in ChessboardViews.Frames(lens, 14))
            using (frame) calibration.Add(frame);
        output.WriteLine($"{calibration.Views} views");
        Assert.True(calibration.Enough, $"only {calibration.Views} views kept");
        var (found, error) = calibration.Calibrate();
        output.WriteLine($"fx {found.Fx:F1} fy {found.Fy:F1} cx {found.Cx:F1} cy {found.Cy:F1} error {error:F3} px");
        Assert.True(error < 0.5, $"reprojection error {error:F2} px");
        // The margin is 1% of the true value: 6.2 px for an Fx of 620, 2.36 px for a Cy of 236.
        foreach (var (truth, fit) in new[] { (lens.Fx, found.Fx), (lens.Fy, found.Fy), (lens.Cx, found.Cx), (lens.Cy, found.Cy) })
            Assert.True(Math.Abs(fit - truth) < 0.01 * truth, $"{fit:F1} for {truth:F1}");

        // Stored and read back in OpenCV's form.
        var path = Path.Combine(_dir, "webcam.yml");
        found.Save(path, error);
        var read = CameraLens.Load(path);
        // Compared without tolerance, so the file has to hold enough digits to give back the very
        // same doubles.
        Assert.Equal((found.ImageWidth, found.ImageHeight, found.Fx, found.Cy), (read.ImageWidth, read.ImageHeight, read.Fx, read.Cy));
        Assert.Equal(found.Distortion, read.Distortion);
    }

    [Fact]
    public void A_lens_at_another_frame_size_keeps_its_view()
    {
        var lens = new CameraLens(1280, 720, 870, 868, 641, 358, new double[5]);
        // The same shape, smaller: the same view.
        var half = lens.At(640, 360);
        // Focal lengths simply halve, but positions count from pixel centres, so half a pixel is
        // added before scaling and taken off after: (641 + 0.5) / 2 - 0.5 = 320.25.
        Assert.Equal((435, 434, 320.25, 178.75), (half.Fx, half.Fy, half.Cx, half.Cy)); // exact halves
        Assert.Equal(lens.VerticalFieldOfView, half.VerticalFieldOfView, 3);
        // Another shape: the same height of view, square pixels, cut about the middle.
        var square = CameraLens.FromFieldOfView(45f).At(640, 480);
        Assert.Equal(45f, square.VerticalFieldOfView, 3);
        Assert.Equal(square.Fx, square.Fy, 6);
        // With the first pixel's centre at 0, the middle of 640 columns is (640 - 1) / 2 = 319.5.
        Assert.Equal(319.5, square.Cx, 6);
        Assert.Equal(239.5, square.Cy, 6);
    }

    public static TheoryData<double, double, bool> Lenses => new()
    {
        { 0.0, 0.0, false },     // a 45° lens, calibrated
        { 0.0, 0.0, true },      // the same, known only by its field of view
        { -0.22, 0.05, false },  // a 45° lens with barrel distortion, calibrated
    };

    [Theory]
    [MemberData(nameof(Lenses))]
    public void A_clip_through_a_known_lens_puts_the_workspace_on_the_sheet(double k1, double k2, bool byFieldOfView)
    {
        var lens = CameraLens.FromFieldOfView(45f, 640, 360) with { Distortion = new[] { k1, k2, 0, 0, 0 } };
        var filmed = RoomViews.Looking(new Vector3(4f, 17f, -15f), new Vector3(0.5f, 0f, 0.5f));
        string calibration = Path.Combine(_dir, "lens.yml");
        lens.Save(calibration, 0.1);

        using var run = byFieldOfView
            ? new VisionRun(videoFile: Clip(filmed, lens), withCamera: true, fieldOfView: 45f)
            : new VisionRun(videoFile: Clip(filmed, lens), withCamera: true, calibration: calibration);
        run.Settle(20);
        Assert.Equal(TrackableStatus.Tracked, run.Printed.Status);
        Assert.Equal(45f, ArSession.DeviceCamera.FieldOfView, 2);

        // Where the scene camera draws the sheet's corners against where a pinhole with the lens's matrix shows them.
        var worst = 0f;
        var target = run.Printed.Transform;
        var half = new Vector2(SyntheticRoom.TargetWidth, SyntheticRoom.TargetHeight) * 0.5f;
        // Same corner order as LensFrames.SheetCorners, since the loop pairs them by index; these
        // go through the tracked pose, the others through the room's.
        var local = new[] { new Vector3(-half.X, 0, half.Y), new Vector3(half.X, 0, half.Y), new Vector3(half.X, 0, -half.Y), new Vector3(-half.X, 0, -half.Y) };
        var truth = LensFrames.SheetCorners();
        for (int i = 0; i < 4; i++)
        {
            var shown = run.SceneCamera!.WorldToScreenPoint(target.TransformPoint(local[i]));
            // Distortion is left out here for the barrel lens too, so that case passes only if
            // tracking has allowed for it in finding the pose.
            var expected = LensFrames.Pinhole(filmed, lens, truth[i]);
            // Screen points count up from the frame's bottom left corner, lens pixels down from
            // the centre of the top left pixel: (320, 180) on screen becomes (319.5, 179.5).
            var off = Vector2.Distance(new Vector2(shown.X - 0.5f, 360 - 0.5f - shown.Y), expected);
            output.WriteLine($"corner {i}: {off:F2} px");
            worst = MathF.Max(worst, off);
        }
        Assert.True(worst < 1f, $"a corner is drawn {worst:F2} px from the sheet");
    }

    [Fact]
    public void An_unreadable_calibration_is_told_on_screen_and_tracking_goes_on()
    {
        var filmed = RoomViews.Looking(new Vector3(4f, 17f, -15f), new Vector3(0.5f, 0f, 0.5f));
        string calibration = Path.Combine(_dir, "broken.yml");
        // The bracket is left open, so the file exists but cannot be parsed.
        File.WriteAllText(calibration, "%YAML:1.0\ncamera_matrix: [1, 2\n");
        using var run = new VisionRun(videoFile: Clip(filmed, CameraLens.FromFieldOfView(60f, 640, 360)), withCamera: true, calibration: calibration);
        run.Settle(10);
        var notice = Scenes.Active.FindByName("CameraNoticePanel")!.GetComponentInChildren<UIText>()!;
        Assert.Contains("calibración «broken.yml»", notice.Text);
        // No field of view was given, so the run falls back to 60°; the clip is filmed at 60° too,
        // which lets tracking succeed.
        Assert.Equal(60f, ArSession.DeviceCamera.FieldOfView);
        Assert.Equal(TrackableStatus.Tracked, run.Printed.Status);
    }

    /// <summary>Half a second of still clip through the lens, kept lossless so the lens is all that is tested.</summary>
    private string Clip(DeviceCamera filmed, CameraLens lens)
    {
        var clip = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".avi");
        using var frame = LensFrames.Render(filmed, lens);
        // The inner block closes the writer before the path is returned, so the file is finished
        // when a run opens it.
        using (var writer = new VideoWriter(clip, FourCC.FromString("FFV1"), 10, new Size(lens.ImageWidth, lens.ImageHeight)))
        {
            Assert.True(writer.IsOpened(), "the video writer did not open");
            for (int i = 0; i < 5; i++) writer.Write(frame);
        }
        return clip;
    }

    public void Dispose() => Directory.Delete(_dir, true);
}
