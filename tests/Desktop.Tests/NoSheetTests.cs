/*
 * Plays each mode a short video of a bare wall through the vision tracker, then checks that the
 * target has no pose and that no renderer below it is active. The test renders the clip itself,
 * points the shared ArSession.Settings at it, and only then creates the headless runner and loads
 * the scene. Those settings are static, so they are put back when the test ends, whatever its
 * result.
 */
using System.Numerics;
using OpenCvSharp;
using Studio.Platform.AR;
using Studio.Platform.AR.Frames;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Desktop.Tests;

/// <summary>A camera that never shows the sheet: no mode may draw its workspace anywhere.</summary>
public sealed class NoSheetTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each theory case, so each mode has its own folder and clip.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("studio-nosheet-").FullName;

    /// <summary>A second of clip looking away from the table, at 10 frames a second.</summary>
    private string ClipWithoutTheSheet()
    {
        var clip = Path.Combine(_dir, "wall.avi");
        var camera = new DeviceCamera { Position = new Vector3(0, 10, 0) };
        // Position and goal share the height 10, so the camera looks level along negative X.
        camera.LookAt(new Vector3(-60, 10, 0));
        using var frame = new Mat();
        new RoomFrameSource(SyntheticRoom.Default).Capture(FrameRequest.From(camera, 0), frame);
        // Disposed when the method returns, which completes the file before the tracker opens it.
        using var writer = new VideoWriter(clip, FourCC.MJPG, 10, new OpenCvSharp.Size(frame.Width, frame.Height));
        Assert.True(writer.IsOpened(), "the video writer did not open");
        // The same picture ten times: at 10 frames a second, one second without movement.
        for (int i = 0; i < 10; i++) writer.Write(frame);
        return clip;
    }

    private static readonly Dictionary<string, SceneBuilder> Builders = new()
    {
        [Studio.Game.GameScenes.FreeBuild] = Studio.Game.GameScenes.BuildFreeBuild,
        ["CubeLevel1"] = Studio.Game.GameScenes.BuildLevel1,
        [Studio.Lines.LinesScene.SceneName] = Studio.Lines.LinesScene.Build,
        [Studio.Painting.PointPaintScene.SceneName] = Studio.Painting.PointPaintScene.Build,
        [Studio.Painting.TrailPaintScene.SceneName] = Studio.Painting.TrailPaintScene.Build,
        [Studio.Shell.ARTestScene.SceneName] = Studio.Shell.ARTestScene.Build,
    };

    /// <summary>
    /// Taken from the dictionary's keys, so a mode added to Builders becomes a test case by itself.
    /// </summary>
    public static TheoryData<string> Modes => new(Builders.Keys);

    [Theory]
    [MemberData(nameof(Modes))]
    public void Nothing_is_drawn_on_a_target_never_found(string scene)
    {
        ArSession.Settings = new ArSettings { Tracker = TrackerKind.Vision, VideoFile = ClipWithoutTheSheet() };
        try
        {
            using var runner = new HeadlessRunner(width: 640, height: 360);
            Scenes.Register(scene, Builders[scene]);
            Scenes.LoadImmediately(scene);
            // Past the tracking components' one-second registration, with frames tracked as they come.
            for (int i = 0; i < 100; i++)
            {
                // Waiting after each step lets tracking keep up with the frames; otherwise the
                // loop could finish before the tracker had judged any.
                runner.Step();
                ArSession.WaitForTracking(TimeSpan.FromSeconds(10));
            }
            var target = Scenes.Active.FindByName("MyTarget")!;
            // Checked first, so that an empty list below means the target was never found.
            Assert.Equal(TrackableStatus.NoPose, target.GetComponent<ImageTarget>()!.Status);
            var drawn = target.GetComponentsInChildren<Renderer>().Where(r => r.IsActiveAndEnabled).Select(r => r.SceneObject.Name).ToList();
            Assert.True(drawn.Count == 0, $"drawn on the unseen sheet: {string.Join(", ", drawn.Take(5))}");
        }
        finally { ArSession.Settings = new ArSettings(); }
    }

    public void Dispose() => Directory.Delete(_dir, true);
}
