using System.Numerics;
using Studio.Platform.AR;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.AR.Vision.Tests;

/// <summary>
/// A headless engine whose tracker works from the frames of the synthetic room (or a room given), with the
/// printed target, a workspace under it, and a target builder. <see cref="Settle"/> lets a tracked frame
/// come back before the test looks.
/// </summary>
internal sealed class VisionRun : IDisposable
{
    public readonly HeadlessRunner Runner;
    public ImageTarget Printed = null!;
    public SceneObject Workspace = null!;
    public UserDefinedTargetBuilder Builder = null!;
    public Camera? SceneCamera;

    /// <summary>The engine with the synthetic room (or <paramref name="room"/>), or with a video file as the camera; <paramref name="withCamera"/> adds the AR view on a scene camera.</summary>
    public VisionRun(SyntheticRoom? room = null, string? videoFile = null, bool withCamera = false, string? calibration = null, float? fieldOfView = null)
    {
        ArSession.Settings = new ArSettings
        {
            Tracker = TrackerKind.Vision, Room = room, VideoFile = videoFile, CameraCalibrationFile = calibration, CameraFieldOfView = fieldOfView,
        };
        Runner = new HeadlessRunner(width: 640, height: 360);
        Runner.LoadScene("VisionFixture", _ =>
        {
            if (withCamera)
            {
                var camera = new SceneObject("AR Camera") { Tag = "MainCamera" };
                SceneCamera = camera.AddComponent<Camera>();
                camera.AddComponent<ARCamera>();
            }
            var target = new SceneObject("MyTarget");
            Printed = target.AddComponent<ImageTarget>();
            Workspace = new SceneObject("Workspace");
            Workspace.Transform.SetParent(target.Transform, false);
            Builder = new SceneObject("Builder").AddComponent<UserDefinedTargetBuilder>();
        });
        Runner.Step(2); // the tracker starts on the scene's second frame
    }

    public DeviceCamera Camera => ArSession.DeviceCamera;

    /// <summary>The printed target's status changes from now on, as (previous, next).</summary>
    public List<(TrackableStatus, TrackableStatus)> RecordChanges()
    {
        var changes = new List<(TrackableStatus, TrackableStatus)>();
        Printed.RegisterStatusHandler((p, n) => changes.Add((p, n)));
        return changes;
    }

    public void Look(Vector3 from, Vector3 at)
    {
        Camera.Position = from;
        Camera.LookAt(at);
    }

    /// <summary>Runs <paramref name="frames"/> frames, each waiting for the frame posted before it to be tracked.</summary>
    public void Settle(int frames = 2)
    {
        for (int i = 0; i < frames; i++)
        {
            Runner.Step();
            Assert.True(ArSession.WaitForTracking(TimeSpan.FromSeconds(10)), "tracking did not answer");
        }
        Runner.Step();
    }

    public void Dispose()
    {
        Runner.Dispose();
        ArSession.Settings = new ArSettings();
    }
}
