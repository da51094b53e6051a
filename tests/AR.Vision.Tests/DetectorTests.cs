/*
 * Renders the synthetic room from chosen camera places and compares what TargetDetector reports
 * with an independent answer. The pose test sends a frame through Analyse and Detect and measures
 * the result against the camera's true pose from RoomViews. The counting test compares CountCentre
 * with the centre count of a full Analyse on the same picture.
 */
using System.Numerics;
using Studio.Platform.AR;
using Studio.Platform.AR.Vision;
using Xunit.Abstractions;

namespace Studio.AR.Vision.Tests;

public class DetectorTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0f, 14f, -17f)]
    [InlineData(0f, 12f, -4f)]
    [InlineData(8f, 12f, -12f)]
    [InlineData(-6f, 12f, -13f)]
    public void The_pose_from_the_frame_matches_the_room(float x, float y, float z)
    {
        var camera = RoomViews.Looking(new Vector3(x, y, z), Vector3.Zero);
        using var frame = RoomViews.Render(camera);
        using var model = TargetModel.Build(TargetArt.Texture, SyntheticRoom.TargetWidth, SyntheticRoom.TargetHeight);
        using var detector = new TargetDetector();
        using var features = detector.Analyse(frame);
        var seen = detector.Detect(model, features, RoomViews.Intrinsics(frame, camera));
        var (position, rotation) = RoomViews.TruePose(camera);
        // Dividing by the sheet's width makes the limit below relative: 0.02 is two percent of the
        // width, whatever the unit of the room.
        float error = Vector3.Distance(position, seen.Position) / SyntheticRoom.TargetWidth;
        float angle = PoseSmoother.AngleBetween(rotation, seen.Rotation);
        // Written before the checks, so the numbers of a failing view are in the test output too.
        output.WriteLine($"{seen.Sighting} inliers {seen.Inliers} coverage {seen.Coverage:F2} size {seen.ApparentSize:F2} angle {seen.Angle:F1} err {error:P2} {angle:F2}° feats {features.KeyPoints.Length}");
        output.WriteLine($"x {Vector3.Transform(Vector3.UnitX, rotation)} vs {Vector3.Transform(Vector3.UnitX, seen.Rotation)}; y {Vector3.Transform(Vector3.UnitY, rotation)} vs {Vector3.Transform(Vector3.UnitY, seen.Rotation)}");
        Assert.Equal(Sighting.Full, seen.Sighting);
        Assert.True(error < 0.02f, $"position off by {error:P1} of the width");
        Assert.True(angle < 3f, $"rotation off by {angle:F1}°");
    }

    [Theory]
    [InlineData(0f, 14f, -17f, 640)]
    [InlineData(6f, 9f, -2f, 640)]
    [InlineData(0f, 12f, -4f, 1280)]
    public void The_centre_alone_counts_about_the_features_a_full_analysis_counts_there(float x, float y, float z, int width)
    {
        // A followed frame is rated from its centre only.
        var camera = RoomViews.Looking(new Vector3(x, y, z), Vector3.Zero);
        using var frame = RoomViews.Render(camera, width);
        using var grey = new OpenCvSharp.Mat();
        // Both counts take this one grey picture, so a difference cannot come from the colour
        // conversion.
        OpenCvSharp.Cv2.CvtColor(frame, grey, OpenCvSharp.ColorConversionCodes.BGR2GRAY);
        using var detector = new TargetDetector();
        int counted = detector.CountCentre(grey);
        using var features = detector.Analyse(grey);
        // More than 20 features also keeps the next check meaningful. Its allowance is a
        // whole-number division, so 21 features allow a difference of 1 and 110 allow 5, while
        // fewer than 20 would allow none.
        Assert.True(features.CentreCount > 20, $"only {features.CentreCount} features around the centre");
        // The whole frame's cap on features drops a few of them.
        Assert.True(Math.Abs(features.CentreCount - counted) <= features.CentreCount / 20, $"{counted} counted, {features.CentreCount} analysed");
        // Counting again after the full analysis shows that Analyse leaves nothing in the detector
        // that changes the count.
        Assert.Equal(counted, detector.CountCentre(grey));
    }
}
