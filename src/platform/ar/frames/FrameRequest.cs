using System.Numerics;

namespace Studio.Platform.AR.Frames;

/// <summary>
/// What the main thread asks of a frame source: where the device camera is (the synthetic room is rendered
/// from there; a real camera ignores it), the picture's vertical field of view and aspect, and the engine
/// time, which picks the frame of a video file.
/// </summary>
public readonly record struct FrameRequest(Vector3 Position, Quaternion Rotation, float FieldOfView, float Aspect, double Time)
{
    public static FrameRequest From(DeviceCamera camera, double time) =>
        new(camera.Position, camera.Rotation, camera.FieldOfView, camera.Aspect, time);
}
