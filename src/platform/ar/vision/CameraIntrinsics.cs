using Studio.Platform.Core;

namespace Studio.Platform.AR.Vision;

/// <summary>
/// The pinhole model of a frame: focal lengths and principal point in pixels, no lens distortion. The
/// frame is shown stretched over the picture, whose vertical field of view and aspect the scene camera
/// uses, so the model is taken from those: a pose found in the frame then lands on the same pixels in
/// the picture, whatever the real lens.
/// </summary>
public readonly record struct CameraIntrinsics(double Fx, double Fy, double Cx, double Cy)
{
    public static CameraIntrinsics For(int width, int height, float verticalFieldOfView, float pictureAspect)
    {
        double tan = Math.Tan(verticalFieldOfView * 0.5 * MathEx.Deg2Rad);
        // The view's axis passes between the middle pixels: pixel centres are at whole coordinates.
        return new(width * 0.5 / (tan * pictureAspect), height * 0.5 / tan, width * 0.5 - 0.5, height * 0.5 - 0.5);
    }

    public double[,] Matrix => new[,] { { Fx, 0, Cx }, { 0, Fy, Cy }, { 0, 0, 1 } };
}
