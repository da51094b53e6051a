using System.Numerics;
using OpenCvSharp;
using Studio.Platform.AR;
using Studio.Platform.AR.Frames;
using Studio.Platform.Render;

namespace Studio.AR.Vision.Tests;

public class VideoCameraTests
{
    [Fact]
    public void A_recorded_clip_as_the_camera_puts_the_workspace_on_the_sheet_it_shows()
    {
        // The clip's camera is not where the device camera starts: the workspace must follow the picture, not the room.
        var filmed = RoomViews.Looking(new Vector3(5f, 12f, -13f), new Vector3(1.5f, 0f, 1f));
        var dir = Directory.CreateTempSubdirectory("studio-clip-").FullName;
        try
        {
            var clip = Path.Combine(dir, "table.avi");
            using (var writer = new VideoWriter(clip, FourCC.MJPG, 10, new Size(RoomFrameSource.DefaultWidth, 360)))
            using (var frame = RoomViews.Render(filmed))
            {
                Assert.True(writer.IsOpened(), "the video writer did not open");
                for (int i = 0; i < 10; i++) writer.Write(frame);
            }

            using var run = new VisionRun(videoFile: clip, withCamera: true);
            Assert.False(ArSession.ShowsRoom);
            run.Settle(30); // half a second: a few of the clip's frames at 10 a second
            Assert.Equal(TrackableStatus.Tracked, run.Printed.Status);

            // Where the scene camera draws the workspace's origin is where the clip shows the sheet's centre.
            var expected = filmed.Project(RoomViews.Room.TargetPosition);
            var shown = run.SceneCamera!.WorldToScreenPoint(run.Workspace.Transform.Position);
            var expectedPixels = new Vector2((expected.X + 1) * 0.5f * 640, (expected.Y + 1) * 0.5f * 360);
            Assert.True(Vector2.Distance(expectedPixels, new Vector2(shown.X, shown.Y)) < 4f, $"workspace drawn at {shown}, sheet at {expectedPixels}");

            // And the backdrop is the clip's frame, not the room.
            var backdrop = Assert.IsType<Texture2D>(Graphics.BackdropTexture);
            Assert.Equal((640, 360), (backdrop.Width, backdrop.Height));
        }
        finally { Directory.Delete(dir, true); }
    }
}
