/*
 * Feeds rendered frames one by one to a FrameTracker and checks whether the sheet is followed,
 * found anew, limited or lost. Track renders and submits one frame, and Error measures the
 * returned pose against the true one. The tracker carries what it saw from one call to the next,
 * so the order of the Track calls is the sequence under test, and each test starts with a tracker
 * of its own.
 */
using System.Numerics;
using OpenCvSharp;
using Studio.Platform.AR;
using Studio.Platform.AR.Vision;
using Studio.Platform.Core;

namespace Studio.AR.Vision.Tests;

/// <summary>The tracker over a sequence of frames: a sheet seen once is followed from frame to frame, and found anew when the follow fails.</summary>
public class FollowerTests
{
    /// <summary>
    /// Built once and shared by the tests, as xUnit makes a new instance of the class for each one;
    /// a test must not dispose it.
    /// </summary>
    private static readonly TargetModel Model = TargetModel.Build(TargetArt.Texture, SyntheticRoom.TargetWidth, SyntheticRoom.TargetHeight);

    /// <summary>
    /// The model goes in under the id 1 and its detection is read back under the same id. Without a
    /// room of its own the frame shows the one RoomViews renders by default.
    /// </summary>
    private static Detection Track(FrameTracker tracker, DeviceCamera camera, SyntheticRoom? room = null)
    {
        using var frame = room is null ? RoomViews.Render(camera) : RoomViews.Render(camera, room);
        return tracker.Track(frame, RoomViews.Intrinsics(frame, camera), new[] { (1, Model) }).detections[1];
    }

    /// <summary>
    /// The position error is a share of the sheet's width, so 0.01 means one percent; the rotation
    /// error is in degrees.
    /// </summary>
    private static (float position, float degrees) Error(DeviceCamera camera, Detection seen)
    {
        var (position, rotation) = RoomViews.TruePose(camera);
        return (Vector3.Distance(position, seen.Position) / SyntheticRoom.TargetWidth, PoseSmoother.AngleBetween(rotation, seen.Rotation));
    }

    [Theory]
    [InlineData(14f, 40f)]
    [InlineData(21f, 50f)]
    public void A_sheet_followed_through_a_sweep_keeps_its_pose(float distance, float angle)
    {
        using var tracker = new FrameTracker();
        for (int i = 0; i < 10; i++)
        {
            // Three degrees a frame around the sheet, and closer: a quick hand at 30 frames a second.
            float yaw = (-15f + 3f * i) * MathEx.Deg2Rad, tilt = angle * MathEx.Deg2Rad, d = distance - 0.3f * i;
            // The vector in brackets has length one, so the camera sits exactly d from the sheet's
            // middle, tilted away from straight above. In the first case it goes from 14 units at
            // -15° to 11.3 units at 12° over the ten frames.
            var camera = RoomViews.Looking(new Vector3(MathF.Sin(yaw) * MathF.Sin(tilt), MathF.Cos(tilt), -MathF.Cos(yaw) * MathF.Sin(tilt)) * d, Vector3.Zero);
            var seen = Track(tracker, camera);
            var (position, degrees) = Error(camera, seen);
            // Frame 0 has nothing before it to follow, so it must be found; from frame 1 on the
            // pose must come from following.
            Assert.True(seen.Sighting == Sighting.Full && seen.Followed == (i > 0), $"frame {i}: {seen.Sighting}, followed {seen.Followed}");
            Assert.True(position < 0.005f && degrees < 1f, $"frame {i}: off by {position:P2} of the width and {degrees:F2}°");
        }
    }

    [Fact]
    public void A_cover_laid_on_a_followed_sheet_limits_it()
    {
        // Points on the book move with the sheet, so only the picture shows that the sheet is hidden there.
        var room = SyntheticRoom.Default;
        // ToList makes a new list, so the book is not added to the default room's own boxes.
        var boxes = room.Boxes.ToList();
        boxes.Add(new RoomBox("book on the sheet", new Vector3(0.5f, 0.04f, -5f), new Vector3(7.5f, 0.6f, 5f), new Color(0.55f, 0.10f, 0.12f)));
        // The sheet keeps its place, rotation and size, so the true pose stays valid for measuring
        // the covered frame.
        var covered = new SyntheticRoom(boxes, room.TargetPosition, room.TargetRotation, room.TargetSize);

        using var tracker = new FrameTracker();
        var camera = RoomViews.Looking(new Vector3(0, 14, -17), Vector3.Zero);
        Assert.Equal(Sighting.Full, Track(tracker, camera).Sighting);
        // The camera is the same as in the frame before, so the cover is the only change the
        // tracker sees.
        var seen = Track(tracker, camera, covered);
        Assert.True(seen.Followed && seen.Sighting == Sighting.Limited, $"{seen.Sighting}, followed {seen.Followed}, coverage {seen.Coverage:F2}");
        Assert.True(Error(camera, seen).position < 0.01f, $"off by {Error(camera, seen).position:P2}");
    }

    [Fact]
    public void A_jump_is_found_anew_and_a_look_away_loses_the_sheet()
    {
        using var tracker = new FrameTracker();
        Assert.Equal(Sighting.Full, Track(tracker, RoomViews.Looking(new Vector3(-8, 12, -12), Vector3.Zero)).Sighting);

        // The camera jumps 17 units sideways between two consecutive frames, far more than a step
        // of the sweep above.
        var across = RoomViews.Looking(new Vector3(9, 11, -10), Vector3.Zero);
        var seen = Track(tracker, across);
        Assert.Equal(Sighting.Full, seen.Sighting);
        Assert.True(Error(across, seen).position < 0.01f, $"off by {Error(across, seen).position:P2}");

        // The wall has nothing of the sheet: the follow must not hold on to a ghost.
        Assert.Equal(Sighting.None, Track(tracker, RoomViews.Looking(new Vector3(0, 10, 0), new Vector3(-60, 10, 0))).Sighting);
    }

    [Fact]
    public void A_far_steep_sheet_lost_to_a_blurred_frame_is_followed_on_from_where_it_was()
    {
        // 78 cm away and tipping towards 66°: found on the way there, then one frame of a jerk loses it.
        DeviceCamera At(float angle) =>
            RoomViews.Looking(new Vector3(0, MathF.Cos(angle * MathEx.Deg2Rad), -MathF.Sin(angle * MathEx.Deg2Rad)) * 26f, Vector3.Zero);
        // At keeps the camera 26 units from the sheet's middle, with 0° straight above it. The
        // angles must rise in small steps, because each frame is followed from the one before.
        using var tracker = new FrameTracker();
        Assert.True(Track(tracker, At(52f)).HasPose, "not found on the way");
        foreach (var angle in new[] { 55f, 58f, 61f, 64f }) Assert.True(Track(tracker, At(angle)).HasPose, $"not followed at {angle}°");
        using (var blurred = RoomViews.Render(At(65f)))
        {
            // A kernel 25 pixels wide and 1 high smears the picture sideways only, as a quick
            // sideways jerk would.
            Cv2.Blur(blurred, blurred, new Size(25, 1));
            Assert.False(tracker.Track(blurred, RoomViews.Intrinsics(blurred, At(65f)), new[] { (1, Model) }).detections[1].HasPose);
        }
        var steep = At(66f);
        // A new tracker has no earlier frames to go on. Its failure at 66° proves that the picture
        // alone is not enough, so the success below must come from what the first tracker kept
        // across the lost frame.
        using (var fresh = new FrameTracker()) Assert.False(Track(fresh, steep).HasPose, "found anew: the case does not test following on");
        var seen = Track(tracker, steep);
        Assert.True(seen.HasPose && seen.Followed, $"{seen.Sighting}, followed {seen.Followed}");
        Assert.True(Error(steep, seen).position < 0.01f, $"off by {Error(steep, seen).position:P2}");
    }
}
