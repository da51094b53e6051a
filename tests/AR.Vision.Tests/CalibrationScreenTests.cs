/*
 * Draws chessboard views through a known lens, writes them to a clip and lets the calibration
 * scene play that clip as its camera. The lens that CameraCalibrator fits is then compared with
 * the known one, with the copy stored on disk and with the field of view of the device camera.
 * ArSession.Settings is static, so the test sets it before the scene loads and puts default
 * settings back at the end.
 */
using OpenCvSharp;
using Studio.Platform.AR;
using Studio.Platform.AR.Frames;
using Studio.Platform.AR.Vision;
using Studio.Platform.Core;
using Studio.Shell;
using Studio.Tests;

namespace Studio.AR.Vision.Tests;

/// <summary>The calibration screen on a clip of the chessboard: views gathered, the lens fitted, stored and used.</summary>
public sealed class CalibrationScreenTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("studio-calibration-").FullName;

    [Fact]
    public void The_screen_calibrates_the_camera_stores_its_lens_and_uses_it()
    {
        // The answer the fit must recover: focal lengths of 500 pixels, the centre of a 640 by 360
        // picture at (639 / 2, 359 / 2), and no distortion.
        var lens = new CameraLens(640, 360, 500, 500, 319.5, 179.5, new double[5]);
        var clip = Path.Combine(_dir, "board.avi");
        // FFV1 is lossless, so compression does not disturb the board's corners. Twelve views at 4
        // frames a second last three seconds, and the writer must be disposed before the clip is
        // played, or the file may be incomplete.
        using (var writer = new VideoWriter(clip, FourCC.FromString("FFV1"), 4, new Size(640, 360)))
        {
            using var bgr = new Mat();
            foreach (var view in ChessboardViews.Frames(lens, 12))
                using (view)
                {
                    // The writer expects colour frames by default, while the views are grey.
                    Cv2.CvtColor(view, bgr, ColorConversionCodes.GRAY2BGR);
                    writer.Write(bgr);
                }
        }
        ArSession.Settings = new ArSettings { Tracker = TrackerKind.Vision, VideoFile = clip };
        try
        {
            using var runner = new HeadlessRunner(width: 640, height: 360);
            Scenes.Register(CalibrationScene.SceneName, CalibrationScene.Build);
            Scenes.LoadImmediately(CalibrationScene.SceneName);
            var calibrator = Scenes.Active.FindFirst<CameraCalibrator>()!;
            Assert.False(calibrator.calibrateButton!.Interactable);
            // The clip shows a view every quarter second; the screen looks as often.
            for (int frame = 0; frame < 600 && !calibrator.calibrateButton.Interactable; frame++)
            {
                runner.Step();
                // Waiting after each step lets the tracker finish with the frame before the next
                // one. The limit of 600 steps turns a stuck screen into a failed check that shows
                // its status text.
                ArSession.WaitForTracking(TimeSpan.FromSeconds(10));
            }
            Assert.True(calibrator.Views >= LensCalibration.MinViews, calibrator.status!.Text);

            calibrator.calibrateButton.Press();
            Assert.NotNull(calibrator.Lens);
            // One percent either way: a vertical focal length from 495 to 505 passes.
            Assert.Equal(500, calibrator.Lens!.Fy, 500 * 0.01);
            Assert.Contains("Error de reproyección", calibrator.result!.Text);
            var stored = CameraCalibrations.PathFor("video board");
            Assert.Equal(calibrator.Lens.Fx, CameraLens.Load(stored).Fx, 6);
            Assert.Equal(calibrator.Lens.VerticalFieldOfView, ArSession.DeviceCamera.FieldOfView, 3);
        }
        finally { ArSession.Settings = new ArSettings(); }
    }

    public void Dispose() => Directory.Delete(_dir, true);
}
