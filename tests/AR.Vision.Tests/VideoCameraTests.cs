using System.Numerics;
using OpenCvSharp;
using Studio.Platform.AR;
using Studio.Platform.AR.Frames;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.AR.Vision.Tests;

/// <summary>A clip recorded from the room (by the test) as the camera of a headless run, as <c>--camera-video</c> sets it up.</summary>
public sealed class VideoCameraTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("studio-clip-").FullName;

    /// <summary>A second of clip, at 10 frames a second, filmed by a still camera.</summary>
    private string Clip(DeviceCamera filmed)
    {
        var clip = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".avi");
        using var writer = new VideoWriter(clip, FourCC.MJPG, 10, new Size(RoomFrameSource.DefaultWidth, 360));
        using var frame = RoomViews.Render(filmed);
        Assert.True(writer.IsOpened(), "the video writer did not open");
        for (int i = 0; i < 10; i++) writer.Write(frame);
        return clip;
    }

    /// <summary>Half a second of frames, each waiting for tracking: a few of the clip's frames.</summary>
    private static void Play(VisionRun run) => run.Settle(30);

    private static bool HintShown => Scenes.Active.FindByName("CameraHintPanel") is { ActiveInHierarchy: true };

    [Fact]
    public void The_workspace_is_drawn_on_the_sheet_the_clip_shows()
    {
        // The clip's camera is not where the device camera starts: the workspace must follow the picture, not the room.
        var filmed = RoomViews.Looking(new Vector3(5f, 12f, -13f), new Vector3(1.5f, 0f, 1f));
        using var run = new VisionRun(videoFile: Clip(filmed), withCamera: true);
        Assert.False(ArSession.ShowsRoom);
        Play(run);
        Assert.Equal(TrackableStatus.Tracked, run.Printed.Status);

        // Where the scene camera draws the workspace's origin is where the clip shows the sheet's centre.
        var expected = filmed.Project(RoomViews.Room.TargetPosition);
        var shown = run.SceneCamera!.WorldToScreenPoint(run.Workspace.Transform.Position);
        var expectedPixels = new Vector2((expected.X + 1) * 0.5f * 640, (expected.Y + 1) * 0.5f * 360);
        Assert.True(Vector2.Distance(expectedPixels, new Vector2(shown.X, shown.Y)) < 4f, $"workspace drawn at {shown}, sheet at {expectedPixels}");

        // The backdrop is the clip's frame, and with the sheet found the pointing hint is gone.
        var backdrop = Assert.IsType<Texture2D>(Graphics.BackdropTexture);
        Assert.Equal((640, 360), (backdrop.Width, backdrop.Height));
        Assert.False(HintShown);
    }

    [Fact]
    public void A_clip_without_the_sheet_shows_what_to_point_the_camera_at()
    {
        using var run = new VisionRun(videoFile: Clip(RoomViews.Looking(new Vector3(0, 10, 0), new Vector3(-60, 10, 0))), withCamera: true);
        Play(run);
        Assert.Equal(TrackableStatus.NoPose, run.Printed.Status);
        Assert.True(HintShown);
    }

    public void Dispose() => Directory.Delete(_dir, true);
}
