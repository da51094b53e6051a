using System.Numerics;
using OpenCvSharp;
using Studio.Platform.AR;
using Studio.Platform.AR.Vision;

namespace Studio.AR.Vision.Tests;

/// <summary>Frames of the synthetic room as a real camera with a given lens takes them: its own camera matrix and distortion.</summary>
internal static class LensFrames
{
    /// <summary>The room seen from <paramref name="camera"/>'s pose through <paramref name="lens"/> (BGR, the lens's frame size).</summary>
    public static Mat Render(DeviceCamera camera, CameraLens lens, SyntheticRoom? room = null)
    {
        room ??= SyntheticRoom.Default;
        int w = lens.ImageWidth, h = lens.ImageHeight;
        var pixels = new Point2f[w * h];
        for (int y = 0, i = 0; y < h; y++)
            for (int x = 0; x < w; x++) pixels[i++] = new Point2f(x, y);
        // Where each pixel looks: its distortion undone, as normalised image coordinates (y down).
        using var src = Mat.FromArray(pixels);
        using var rays = new Mat();
        using var k = Mat.FromArray(lens.Matrix);
        using var d = Mat.FromArray(lens.Distortion);
        Cv2.UndistortPoints(src, rays, k, d);
        rays.GetArray(out Point2f[] normalised);

        var bgr = new byte[w * h * 3];
        var rot = camera.Rotation;
        Vector3 right = Vector3.Transform(Vector3.UnitX, rot), up = Vector3.Transform(Vector3.UnitY, rot), forward = Vector3.Transform(Vector3.UnitZ, rot);
        var origin = camera.Position;
        Parallel.For(0, h, y =>
        {
            for (int x = 0, i = y * w; x < w; x++, i++)
            {
                var n = normalised[i];
                var (r, g, b, _) = CameraPicture.Shade(room, origin, Vector3.Normalize(forward + right * n.X - up * n.Y)).ToBytes();
                bgr[i * 3] = b; bgr[i * 3 + 1] = g; bgr[i * 3 + 2] = r;
            }
        });
        using var wrapped = Mat.FromPixelData(h, w, MatType.CV_8UC3, bgr);
        return wrapped.Clone();
    }

    /// <summary>Where a pinhole camera with the lens's matrix (no distortion) shows a world point, in frame pixels (y down).</summary>
    public static Vector2 Pinhole(DeviceCamera camera, CameraLens lens, Vector3 world)
    {
        var v = Vector3.Transform(world - camera.Position, Quaternion.Inverse(camera.Rotation));
        return new Vector2((float)(lens.Cx + lens.Fx * v.X / v.Z), (float)(lens.Cy - lens.Fy * v.Y / v.Z));
    }

    /// <summary>The printed sheet's four corners in the world.</summary>
    public static Vector3[] SheetCorners(SyntheticRoom? room = null)
    {
        room ??= SyntheticRoom.Default;
        var half = new Vector2(SyntheticRoom.TargetWidth, SyntheticRoom.TargetHeight) * 0.5f;
        return new[] { new Vector3(-half.X, 0, half.Y), new Vector3(half.X, 0, half.Y), new Vector3(half.X, 0, -half.Y), new Vector3(-half.X, 0, -half.Y) }
            .Select(c => room.TargetPosition + Vector3.Transform(c, room.TargetRotation)).ToArray();
    }
}
