using System.Numerics;
using Studio.Platform.AR;
using Studio.Platform.Core;

namespace Studio.AR.Vision.Tests;

/// <summary>
/// A picture already tracked is not tracked again: while the camera and the room stand still the last result
/// stands (statuses and the smoothed pose go on as if each frame had been tracked), and the moment the camera
/// or the targets looked for change, the new picture is tracked. (In a window, with the room drawn on the GPU
/// and a sheet that moves: <see cref="GpuFrameTests"/>.)
/// </summary>
public class StillPictureTests
{
    internal static float OffTheSheet(ImageTarget target) =>
        Vector3.Distance(ArSession.Room.TargetPosition, target.Transform.Position) / SyntheticRoom.TargetWidth;

    [Fact]
    public void A_still_picture_is_tracked_once_and_the_next_picture_at_once()
    {
        using var run = new VisionRun();
        var changes = run.RecordChanges();
        run.Look(new Vector3(5, 13, -15), Vector3.Zero);
        run.Settle(1);
        Assert.Equal(TrackableStatus.Detected, run.Printed.Status);
        // The same picture again: its result stands, so the target goes on from detected to tracked.
        long runs = ArSession.TrackingRuns;
        run.Runner.Step(30);
        Assert.Equal(runs, ArSession.TrackingRuns);
        Assert.Equal(TrackableStatus.Tracked, run.Printed.Status);
        Assert.True(OffTheSheet(run.Printed) < 0.02f, $"off by {OffTheSheet(run.Printed):P1} of the width");

        // A step aside is tracked in the very next frame, and the sheet stays where it lies.
        run.Look(new Vector3(6, 13, -15), Vector3.Zero);
        run.Runner.Step();
        Assert.True(ArSession.WaitForTracking(TimeSpan.FromSeconds(10)));
        Assert.Equal(runs + 1, ArSession.TrackingRuns);
        run.Settle(1);
        Assert.Equal(runs + 1, ArSession.TrackingRuns);
        Assert.Equal(TrackableStatus.Tracked, run.Printed.Status);
        Assert.True(OffTheSheet(run.Printed) < 0.02f, $"off by {OffTheSheet(run.Printed):P1} of the width after the step");

        // No target looked for, then the sheet again: each change of targets is tracked in the same picture.
        var dataSet = run.Printed.DataSet!;
        ArSession.Tracker.DeactivateDataSet(dataSet);
        run.Settle(1);
        Assert.Equal(TrackableStatus.NoPose, run.Printed.Status);
        ArSession.Tracker.ActivateDataSet(dataSet);
        run.Settle(1);
        Assert.Equal(TrackableStatus.Detected, run.Printed.Status);
        Assert.Equal(runs + 3, ArSession.TrackingRuns);
        Assert.Equal(new[]
        {
            (TrackableStatus.NoPose, TrackableStatus.Detected), (TrackableStatus.Detected, TrackableStatus.Tracked),
            (TrackableStatus.Tracked, TrackableStatus.NoPose), (TrackableStatus.NoPose, TrackableStatus.Detected),
        }, changes);
    }
}
