/*
 * Supplies the vision tests with a camera, the picture it takes and the pose a detection should
 * report, all derived from one DeviceCamera so that expected and measured values can be compared.
 */
using System.Numerics;
using OpenCvSharp;
using Studio.Platform.AR;
using Studio.Platform.AR.Frames;
using Studio.Platform.AR.Vision;

namespace Studio.AR.Vision.Tests;

/// <summary>Frames of the synthetic room from chosen viewpoints, and the printed target's true pose seen from them.</summary>
internal static class RoomViews
{
    public static SyntheticRoom Room => SyntheticRoom.Default;

    public static DeviceCamera Looking(Vector3 from, Vector3 at)
    {
        // The position comes first, because LookAt turns the camera from where it stands.
        var camera = new DeviceCamera { Position = from };
        camera.LookAt(at);
        return camera;
    }

    public static Mat Render(DeviceCamera camera, int width = RoomFrameSource.DefaultWidth) => Render(camera, Room, width);

    /// <summary>
    /// The caller owns the returned Mat and must dispose it.
    /// </summary>
    public static Mat Render(DeviceCamera camera, SyntheticRoom room, int width = RoomFrameSource.DefaultWidth)
    {
        var frame = new Mat();
        new RoomFrameSource(room, width).Capture(FrameRequest.From(camera, 0), frame);
        return frame;
    }

    /// <summary>The printed target's pose in the camera's frame.</summary>
    public static (Vector3 position, Quaternion rotation) TruePose(DeviceCamera camera)
    {
        // Undoing the camera's rotation takes world directions into the camera's frame: an
        // unrotated camera at (0, 0, -10) sees a target at the origin at (0, 0, 10).
        var inverse = Quaternion.Inverse(camera.Rotation);
        return (Vector3.Transform(Room.TargetPosition - camera.Position, inverse), inverse * Room.TargetRotation);
    }

    /// <summary>
    /// Uses the frame's real size, so the intrinsics stay right when a test renders at another
    /// width.
    /// </summary>
    public static CameraIntrinsics Intrinsics(Mat frame, DeviceCamera camera) =>
        CameraIntrinsics.For(frame.Width, frame.Height, camera.FieldOfView, camera.Aspect);
}
