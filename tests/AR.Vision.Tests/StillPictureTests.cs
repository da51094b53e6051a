using System.Numerics;
using Studio.Platform.AR;
using Studio.Platform.AR.Vision;
using Studio.Platform.Core;
using Studio.Platform.Render;
using RL = Raylib_cs.Raylib;

namespace Studio.AR.Vision.Tests;

/// <summary>
/// A picture already tracked is not tracked again: while the camera and the room stand still the last result
/// stands (statuses and the smoothed pose go on as if each frame had been tracked), and the moment the camera,
/// the sheet or the targets looked for change, the new picture is tracked.
/// </summary>
public class StillPictureTests
{
    private static float OffTheSheet(ImageTarget target) =>
        Vector3.Distance(ArSession.Room.TargetPosition, target.Transform.Position) / SyntheticRoom.TargetWidth;

    [Fact]
    public void A_still_picture_is_tracked_once_and_the_next_picture_at_once()
    {
        using var run = new VisionRun();
        var changes = new List<(TrackableStatus, TrackableStatus)>();
        run.Printed.RegisterStatusHandler((p, n) => changes.Add((p, n)));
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

    [WindowFact]
    public void In_a_window_a_still_room_is_neither_drawn_nor_tracked_again_and_a_moved_sheet_is_followed()
    {
        ArSession.Settings = new ArSettings { Tracker = TrackerKind.Vision };
        using var runner = new HeadlessRunner(width: 640, height: 360);
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(640, 360, "still room test");
        Graphics.AttachWindow();
        try
        {
            ImageTarget printed = null!;
            runner.LoadScene("StillRoom", _ =>
            {
                var camera = new SceneObject("AR Camera") { Tag = "MainCamera" };
                camera.AddComponent<Camera>();
                camera.AddComponent<ARCamera>();
                printed = new SceneObject("MyTarget").AddComponent<ImageTarget>();
            });
            void Frames(int n)
            {
                for (int i = 0; i < n; i++)
                {
                    RL.BeginDrawing();
                    runner.Step();
                    RL.EndDrawing();
                    Assert.True(ArSession.WaitForTracking(TimeSpan.FromSeconds(10)));
                }
            }
            var device = ArSession.DeviceCamera;
            device.Position = new Vector3(3, 13, -15);
            device.LookAt(Vector3.Zero);
            Frames(10);
            Assert.Equal(TrackableStatus.Tracked, printed.Status);
            var gpu = Scenes.Active.FindByName("AR frame camera")!.GetComponent<Camera>()!;
            Assert.True(gpu.TargetUnchanged, "a still room was drawn again");
            int drawn = gpu.TargetFrame;
            long runs = ArSession.TrackingRuns;
            Frames(20);
            Assert.Equal((drawn, runs), (gpu.TargetFrame, ArSession.TrackingRuns));
            Assert.True(OffTheSheet(printed) < 0.02f, $"off by {OffTheSheet(printed):P1} of the width");

            // After the still spell the camera moves: drawn and tracked again, the sheet still in its place.
            device.Position = new Vector3(4, 13, -15);
            device.LookAt(Vector3.Zero);
            Frames(4);
            Assert.True(ArSession.TrackingRuns > runs, "the moved camera's picture was not tracked");
            Assert.Equal(TrackableStatus.Tracked, printed.Status);
            Assert.True(OffTheSheet(printed) < 0.02f, $"off by {OffTheSheet(printed):P1} of the width after the camera moved");

            // The sheet itself is moved on the table: the target follows it there, and settles there while still.
            var sheet = Scenes.Active.FindByName("printed target")!;
            var shift = new Vector3(0.6f, 0, 0.3f);
            sheet.Transform.Position += shift;
            runs = ArSession.TrackingRuns;
            Frames(40);
            Assert.True(ArSession.TrackingRuns > runs, "the moved sheet was not tracked");
            Assert.True(gpu.TargetUnchanged);
            float off = Vector3.Distance(ArSession.Room.TargetPosition + shift, printed.Transform.Position) / SyntheticRoom.TargetWidth;
            Assert.True(off < 0.01f, $"off the moved sheet by {off:P1} of the width");
            Assert.Equal(TrackableStatus.Tracked, printed.Status);
        }
        finally
        {
            Graphics.DetachWindow();
            RL.CloseWindow();
            ArSession.Settings = new ArSettings();
        }
    }
}
