using OpenCvSharp;
using Studio.Platform.Core;

namespace Studio.Platform.AR.Vision;

/// <summary>
/// The pinhole model a frame's poses are solved in: focal lengths and principal point in pixels. The
/// frame is shown stretched over the picture, whose vertical field of view and aspect the scene camera
/// uses, so the model is taken from those: a pose found in the frame then lands on the same pixels in the
/// picture. A real camera's own <see cref="Lens"/>, when known, says where each frame pixel really looks
/// (its distortion undone): points are moved there before a pose is solved, and back after one is projected.
/// </summary>
public readonly record struct CameraIntrinsics(double Fx, double Fy, double Cx, double Cy)
{
    /// <summary>The camera's own lens at the frame's size, or null (frames taken as the picture's pinhole).</summary>
    public CameraLens? Lens { get; init; }

    public static CameraIntrinsics For(int width, int height, float verticalFieldOfView, float pictureAspect, CameraLens? lens = null)
    {
        double tan = Math.Tan(verticalFieldOfView * 0.5 * MathEx.Deg2Rad);
        // The view's axis passes between the middle pixels: pixel centres are at whole coordinates.
        return new(width * 0.5 / (tan * pictureAspect), height * 0.5 / tan, width * 0.5 - 0.5, height * 0.5 - 0.5)
        {
            Lens = lens?.At(width, height),
        };
    }

    public double[,] Matrix => new[,] { { Fx, 0, Cx }, { 0, Fy, Cy }, { 0, 0, 1 } };

    /// <summary>Frame pixels as this pinhole model sees them: through the lens, its distortion undone (the same points without a lens).</summary>
    public Point2f[] FromFrame(Point2f[] framePoints)
    {
        if (Lens is not { } lens || framePoints.Length == 0) return framePoints;
        using var src = Mat.FromArray(framePoints);
        using var dst = new Mat();
        using var k = Mat.FromArray(lens.Matrix);
        using var d = Mat.FromArray(lens.Distortion);
        using var p = Mat.FromArray(Matrix);
        Cv2.UndistortPoints(src, dst, k, d, null, p);
        dst.GetArray(out Point2f[] seen);
        return seen;
    }

    /// <summary>Points of this pinhole model where the lens puts them in the frame (the same points without a lens).</summary>
    public Point2f[] ToFrame(Point2f[] points)
    {
        if (Lens is not { } lens || points.Length == 0) return points;
        var rays = new Point3f[points.Length];
        for (int i = 0; i < points.Length; i++)
            rays[i] = new Point3f((float)((points[i].X - Cx) / Fx), (float)((points[i].Y - Cy) / Fy), 1f);
        Cv2.ProjectPoints(rays, new double[3], new double[3], lens.Matrix, lens.Distortion, out var frame, out _);
        return frame;
    }
}
