using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.AR.Vision;

/// <summary>
/// A new target from a tracked frame: its central crop, half the frame wide, taken as a flat picture facing
/// the camera and as wide as asked, so it lies at the depth where the crop spans that width. Tracked in the
/// same frame it would be found exactly there.
/// </summary>
public static class FrameTargetSource
{
    /// <summary>The source, or null (logged) when no frame has been tracked yet.</summary>
    public static TrackableSource? FromFrame(TrackingResult? result, string name, float width, float aspect)
    {
        if (result is null) { Log.Warning($"Cannot build target '{name}': no camera frame yet"); return null; }
        var frame = result.Frame;
        int cw = frame.Width / 2, ch = Math.Min(frame.Height, Math.Max(1, (int)MathF.Round(cw * aspect)));
        var picture = FrameTexture.Crop(frame, (frame.Width - cw) / 2, (frame.Height - ch) / 2, cw, ch, "target source");

        var request = result.Request;
        var camera = CameraIntrinsics.For(frame.Width, frame.Height, request.FieldOfView, request.Aspect);
        float depth = (float)(width * camera.Fx / cw);
        float height = width * ch / (float)cw * (float)(camera.Fx / camera.Fy);
        var rot = request.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        // Facing the camera: the sheet's x is the picture's right, its z the picture's up, its normal back at the lens.
        var rotation = Basis.ToRotation(Vector3.Transform(Vector3.UnitX, rot), -forward, Vector3.Transform(Vector3.UnitY, rot));
        return new TrackableSource(name, request.Position + forward * depth, rotation, width, height, picture);
    }
}
