using System.Numerics;
using OpenCvSharp;
using Studio.Platform.AR.Vision;

namespace Studio.Tests;

/// <summary>The printed chessboard as a pinhole camera with a known matrix sees it from varied places.</summary>
internal static class ChessboardViews
{
    private const int Square = 40; // board image pixels a square

    /// <summary><paramref name="count"/> grey frames: the board 14-20 squares away, tilted up to 35° either way and turned a little.</summary>
    public static IEnumerable<Mat> Frames(CameraLens lens, int count, int seed = 7)
    {
        using var board = ChessboardArt.Render(Square);
        var random = new Random(seed);
        for (int view = 0; view < count; view++)
        {
            var rotation = Quaternion.CreateFromYawPitchRoll(Rad(random.Next(-35, 36)), Rad(random.Next(-35, 36)), Rad(random.Next(-15, 16)));
            var centre = new Vector3(random.Next(-2, 3), random.Next(-2, 3), random.Next(14, 21));
            yield return View(board, lens, rotation, centre);
        }
    }

    private static float Rad(float degrees) => degrees * MathF.PI / 180f;

    /// <summary>The board (one unit a square, its image's top left at the origin) through the lens's matrix.</summary>
    private static Mat View(Mat board, CameraLens lens, Quaternion rotation, Vector3 centre)
    {
        var r1 = Vector3.Transform(Vector3.UnitX, rotation);
        var r2 = Vector3.Transform(Vector3.UnitY, rotation);
        var t = centre - (r1 * board.Width + r2 * board.Height) * 0.5f / Square;
        var k = lens.Matrix;
        // Board pixel (u, v) → plane (u, v) / square → camera r1·x + r2·y + t → frame by the camera matrix.
        var m = new double[3, 3];
        for (int row = 0; row < 3; row++)
        {
            double KOf(Vector3 v) => k[row, 0] * v.X + k[row, 1] * v.Y + k[row, 2] * v.Z;
            m[row, 0] = KOf(r1) / Square; m[row, 1] = KOf(r2) / Square; m[row, 2] = KOf(t);
        }
        var frame = new Mat();
        using var h = Mat.FromArray(m);
        Cv2.WarpPerspective(board, frame, h, new Size(lens.ImageWidth, lens.ImageHeight), InterpolationFlags.Linear, BorderTypes.Constant, new Scalar(110));
        return frame;
    }
}
