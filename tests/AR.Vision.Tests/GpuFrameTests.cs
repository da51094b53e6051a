/*
 * Runs the vision tracker in a real window, where a camera in the scene draws the tracked frames
 * on the GPU. The test first compares such a frame with the CPU rendering, then goes through a
 * still spell, a moved camera and a moved sheet, watching the drawing and tracking counters and
 * the target's pose. The stages build on one another: each starts from the scene and counters the
 * last one left. The window and the settings are global, so both are undone at the end.
 */
using System.Numerics;
using OpenCvSharp;
using Studio.Platform.AR;
using Studio.Platform.AR.Frames;
using Studio.Platform.AR.Vision;
using Studio.Platform.Core;
using Studio.Platform.Render;
using RL = Raylib_cs.Raylib;

namespace Studio.AR.Vision.Tests;

public class GpuFrameTests
{
    [WindowFact]
    public void In_a_window_the_tracked_frames_are_the_room_drawn_on_the_gpu_and_a_still_room_is_not_drawn_again()
    {
        ArSession.Settings = new ArSettings { Tracker = TrackerKind.Vision };
        using var runner = new HeadlessRunner(width: 640, height: 360);
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(640, 360, "frame test");
        // The window must be open before Graphics attaches to it; the finally block undoes the two
        // in reverse order.
        Graphics.AttachWindow();
        try
        {
            ImageTarget printed = null!;
            runner.LoadScene("GpuFrames", _ =>
            {
                var camera = new SceneObject("AR Camera") { Tag = "MainCamera" };
                camera.AddComponent<Camera>();
                camera.AddComponent<ARCamera>();
                printed = new SceneObject("MyTarget").AddComponent<ImageTarget>();
            });
            var device = ArSession.DeviceCamera;
            device.Position = new Vector3(3, 13, -15);
            device.LookAt(Vector3.Zero);
            for (int i = 0; i < 8; i++)
            {
                RL.BeginDrawing();
                runner.Step();
                RL.EndDrawing();
                // Waiting after each step lets the tracking of that frame end before the next
                // step, so the result does not depend on the speed of the machine.
                Assert.True(ArSession.WaitForTracking(TimeSpan.FromSeconds(10)));
            }
            Assert.Equal(TrackableStatus.Tracked, printed.Status);

            // The frame the GPU drew is the picture the CPU would have made from there.
            var gpu = Scenes.Active.FindByName("AR frame camera")!.GetComponent<Camera>()!;
            // Checked before the texture is read, so a camera that never drew fails with its own
            // message and not as a picture difference.
            Assert.True(gpu.TargetFrame > 0, "the frame camera never drew");
            using var drawn = FrameTexture.ToFrame(gpu.TargetTexture!);
            using var made = RoomViews.Render(device);
            using var difference = new Mat();
            Cv2.Absdiff(drawn, made, difference);
            var mean = Cv2.Mean(difference);
            // The three channel means are added, so the limit is an average of 12 levels out of
            // 255 a channel: means of 10, 12 and 13 add up to 35 and pass.
            Assert.True(mean.Val0 + mean.Val1 + mean.Val2 < 3 * 12, $"GPU and CPU frames differ by {mean} per channel");

            // A still room is neither drawn nor tracked again, and the sheet stays on its place.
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
            // Two more steps let the picture come to rest before the counters are read; a drawing
            // still under way would spoil the comparison after the next 20 steps.
            Frames(2);
            Assert.True(gpu.TargetUnchanged, "a still room was drawn again");
            int lastDrawing = gpu.TargetFrame;
            long runs = ArSession.TrackingRuns;
            Frames(20);
            // Both numbers must be exactly the same, so a single extra drawing or tracking run in
            // the 20 steps fails.
            Assert.Equal((lastDrawing, runs), (gpu.TargetFrame, ArSession.TrackingRuns));
            Assert.Equal(TrackableStatus.Tracked, printed.Status);
            Assert.True(StillPictureTests.OffTheSheet(printed) < 0.02f, $"off by {StillPictureTests.OffTheSheet(printed):P1} of the width");

            // After the still spell the camera moves: drawn and tracked again, the sheet still in its place.
            device.Position = new Vector3(4, 13, -15);
            device.LookAt(Vector3.Zero);
            Frames(4);
            // The counter still holds its value from the still spell, so any higher number means
            // the new view was tracked.
            Assert.True(ArSession.TrackingRuns > runs, "the moved camera's picture was not tracked");
            Assert.Equal(TrackableStatus.Tracked, printed.Status);
            Assert.True(StillPictureTests.OffTheSheet(printed) < 0.02f, $"off by {StillPictureTests.OffTheSheet(printed):P1} of the width after the camera moved");

            // The sheet itself is moved on the table: the target follows it there and settles there while still.
            var sheet = Scenes.Active.FindByName("printed target")!;
            var shift = new Vector3(0.6f, 0, 0.3f);
            sheet.Transform.Position += shift;
            // Read again here, so the runs caused by the camera's move do not count for the
            // sheet's.
            runs = ArSession.TrackingRuns;
            // Forty steps leave time for the sheet to be followed and for the picture to come to
            // rest again, which the check on TargetUnchanged needs.
            Frames(40);
            Assert.True(ArSession.TrackingRuns > runs, "the moved sheet was not tracked");
            Assert.True(gpu.TargetUnchanged);
            // The expected place is the room's target position plus the shift, and the distance
            // from it is taken as a share of the sheet's width.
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
