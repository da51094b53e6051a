/*
 * Checks the vision tracker's answers on frames of the synthetic room: the status and pose of the
 * printed sheet, targets built from a frame, and the rating of frames for building. A test opens a
 * VisionRun, points the device camera with Look, and calls Settle so that the frame is tracked and
 * its result taken in before anything is asserted. The session is static, and disposing the run
 * puts its settings back, so a run must end before the next test begins.
 */
using System.Numerics;
using Studio.Platform.AR;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.AR.Vision.Tests;

public class VisionTrackerTests
{
    /// <summary>The default room with a closed book lying over the right half of the sheet.</summary>
    private static SyntheticRoom RoomWithBookOnTheSheet()
    {
        var room = SyntheticRoom.Default;
        // A copy of the list, so the book is not added to the default room that other tests use.
        var boxes = room.Boxes.ToList();
        boxes.Add(new RoomBox("book on the sheet", new Vector3(0.5f, 0.04f, -5f), new Vector3(7.5f, 1.2f, 5f), new Color(0.55f, 0.10f, 0.12f)));
        return new SyntheticRoom(boxes, room.TargetPosition, room.TargetRotation, room.TargetSize);
    }

    /// <summary>
    /// The view text is more than a label: a name containing "book" selects the covered room, and
    /// exactly "out of view" turns the camera to the wall. The first and fourth cases share one
    /// pose, so the book alone turns Tracked into Limited. "Too far" stands about 70 units from the
    /// origin, against 22 for "in view".
    /// </summary>
    [Theory]
    [InlineData("in view", 0f, 14f, -17f, TrackableStatus.Tracked)]
    [InlineData("too far", 0f, 50f, -49f, TrackableStatus.NoPose)]
    [InlineData("from under the table", 0f, -10f, -5f, TrackableStatus.NoPose)]
    [InlineData("half covered by the book", 0f, 14f, -17f, TrackableStatus.Limited)]
    [InlineData("out of view", 0f, 10f, 0f, TrackableStatus.NoPose)]
    public void Status_follows_what_the_frames_show(string view, float x, float y, float z, TrackableStatus expected)
    {
        using var run = new VisionRun(view.Contains("book") ? RoomWithBookOnTheSheet() : null);
        run.Look(new Vector3(x, y, z), view == "out of view" ? new Vector3(-60, 10, 0) : Vector3.Zero);
        // One result only brings a target to Detected, so a single tracked frame would not be
        // enough to reach Tracked.
        run.Settle(3);
        Assert.True(expected == run.Printed.Status, $"{view}: {run.Printed.Status}");
    }

    [Fact]
    public void A_found_target_is_detected_then_tracked_at_its_place_and_lost_when_out_of_view()
    {
        using var run = new VisionRun();
        var changes = run.RecordChanges();
        run.Look(new Vector3(5, 13, -15), Vector3.Zero);
        // Settle(1) steps once to post the frame, waits for its result, and steps again to apply
        // it, which leaves the target at its first status.
        run.Settle(1);
        Assert.Equal(TrackableStatus.Detected, run.Printed.Status);
        run.Settle(1);
        Assert.Equal(TrackableStatus.Tracked, run.Printed.Status);
        var room = ArSession.Room;
        // Measured as a share of the sheet's width, so the 0.02 limit means 2% of it; the turn is
        // in degrees.
        float off = Vector3.Distance(room.TargetPosition, run.Printed.Transform.Position) / SyntheticRoom.TargetWidth;
        float turned = Studio.Platform.AR.Vision.PoseSmoother.AngleBetween(room.TargetRotation, run.Printed.Transform.Rotation);
        Assert.True(off < 0.02f && turned < 2f, $"off by {off:P1} of the width and {turned:F1}°");

        run.Look(new Vector3(0, 10, 0), new Vector3(-60, 10, 0));
        run.Settle(1);
        Assert.Equal(TrackableStatus.NoPose, run.Printed.Status);
        // The whole sequence is compared, so a flicker between statuses or a repeated change fails
        // even when the final status is right.
        Assert.Equal(new[]
        {
            (TrackableStatus.NoPose, TrackableStatus.Detected), (TrackableStatus.Detected, TrackableStatus.Tracked),
            (TrackableStatus.Tracked, TrackableStatus.NoPose),
        }, changes);
    }

    [Fact]
    public void With_extended_tracking_a_lost_target_keeps_its_last_pose()
    {
        using var run = new VisionRun();
        run.Printed.ExtendedTracking = true;
        run.Look(new Vector3(0, 14, -17), Vector3.Zero);
        run.Settle(2);
        // Read before the camera turns away, and compared exactly below: the kept pose may not
        // drift at all once the target is lost.
        var kept = run.Printed.Transform.Position;
        run.Look(new Vector3(0, 10, 0), new Vector3(-60, 10, 0));
        run.Settle(1);
        Assert.Equal(TrackableStatus.ExtendedTracked, run.Printed.Status);
        Assert.Equal(kept, run.Printed.Transform.Position);
    }

    [Fact]
    public void The_main_loop_does_not_wait_for_tracking()
    {
        using var run = new VisionRun();
        run.Look(new Vector3(0, 14, -17), Vector3.Zero);
        // Frames run back to back: far more of them than the tracker can follow, so none waited for it.
        int before = ArSession.TrackedFrames;
        // Stepped directly rather than through Settle, which would wait for tracking and hide a
        // main loop that blocks.
        run.Runner.Step(60);
        Assert.True(ArSession.TrackedFrames - before < 30, $"{ArSession.TrackedFrames - before} tracked frames in 60");
        run.Settle(2);
        Assert.Equal(TrackableStatus.Tracked, run.Printed.Status);
    }

    [Fact]
    public void A_user_defined_target_made_from_a_frame_of_the_mug_is_tracked_and_lost()
    {
        using var run = new VisionRun();
        var handler = new SourceCatcher();
        // Registered before the build is requested, since the new source reaches the test only
        // through this handler.
        run.Builder.RegisterEventHandler(handler);
        var mug = new Vector3(12.5f, 2f, 10.5f);
        run.Look(new Vector3(6, 9, -2), mug);
        run.Settle(2);
        run.Runner.Advance(0.5f);
        Assert.True(run.Builder.FrameQuality >= FrameQuality.Medium, $"quality {run.Builder.FrameQuality}");
        Assert.True(run.Builder.BuildNewTarget("mug", 8f));
        // Runs a frame between the request and the check, so that the source can be delivered
        // during it.
        run.Runner.Step();
        var source = Assert.Single(handler.Sources);

        var dataSet = ArSession.Tracker.CreateDataSet();
        // The trackable is added while the data set is still inactive; activating it afterwards
        // makes the tracker look for it.
        var target = dataSet.CreateTrackable(source, new SceneObject("UserDefinedTarget-1"))!;
        ArSession.Tracker.ActivateDataSet(dataSet);
        // A step aside: the mug and what lies around it are found again, about where they were taken.
        run.Look(new Vector3(6.6f, 9.2f, -2.2f), mug);
        run.Settle(2);
        // Limited is accepted as well, because from the new place only part of the picture may be
        // matched; the position must still agree within a tenth of the source's width.
        Assert.True(target.Status is TrackableStatus.Tracked or TrackableStatus.Limited, $"{target.Status}");
        Assert.True(Vector3.Distance(source.Position, target.Transform.Position) < 0.1f * source.Width);

        run.Look(new Vector3(0, 10, 0), new Vector3(-60, 10, 0));
        run.Settle(1);
        Assert.Equal(TrackableStatus.NoPose, target.Status);
    }

    [Fact]
    public void A_blank_wall_rates_low_and_the_printed_sheet_high()
    {
        using var run = new VisionRun();
        run.Look(new Vector3(0, 10, 0), new Vector3(-60, 10, 0));
        run.Settle(1);
        run.Runner.Advance(0.5f);
        Assert.Equal(FrameQuality.Low, run.Builder.FrameQuality);
        // About 12.6 units from the sheet, much nearer than the 22 of the tracking tests, so its
        // print fills more of the frame.
        run.Look(new Vector3(0, 12, -4), Vector3.Zero);
        run.Settle(1);
        run.Runner.Advance(0.5f);
        Assert.Equal(FrameQuality.High, run.Builder.FrameQuality);
    }

    /// <summary>
    /// Keeps the sources in the order they arrive. Quality changes are ignored because the tests
    /// read FrameQuality from the builder itself.
    /// </summary>
    private sealed class SourceCatcher : IUserDefinedTargetEventHandler
    {
        public List<TrackableSource> Sources { get; } = new();
        public void OnInitialized() { }
        public void OnFrameQualityChanged(FrameQuality frameQuality) { }
        public void OnNewTrackableSource(TrackableSource trackableSource) => Sources.Add(trackableSource);
    }
}
