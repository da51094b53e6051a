using OpenCvSharp;

namespace Studio.Platform.AR.Vision;

/// <summary>
/// The chessboard printed to calibrate a camera (<c>docs/chessboard.png</c> is a copy): 10 by 7 squares,
/// so 9 by 6 inner corners, which the calibration finds; a white margin of one square around it lets the
/// board's edge squares be told from the table.
/// </summary>
public static class ChessboardArt
{
    public static readonly Size Squares = new(10, 7);
    public static readonly Size InnerCorners = new(Squares.Width - 1, Squares.Height - 1);

    /// <summary>The board's inner corners on its plane (z = 0), row by row, one unit a square from the image's top left (margin included).</summary>
    public static Point3f[] CornerPoints()
    {
        var points = new Point3f[InnerCorners.Width * InnerCorners.Height];
        for (int y = 0, i = 0; y < InnerCorners.Height; y++)
            for (int x = 0; x < InnerCorners.Width; x++) points[i++] = new Point3f(x + 2, y + 2, 0);
        return points;
    }

    /// <summary>The board as a grey image, <paramref name="squarePixels"/> a square, with its margin.</summary>
    public static Mat Render(int squarePixels = 100)
    {
        var image = new Mat((Squares.Height + 2) * squarePixels, (Squares.Width + 2) * squarePixels, MatType.CV_8UC1, Scalar.White);
        for (int y = 0; y < Squares.Height; y++)
            for (int x = 0; x < Squares.Width; x++)
                if ((x + y) % 2 == 0)
                    image.Rectangle(new Rect((x + 1) * squarePixels, (y + 1) * squarePixels, squarePixels, squarePixels), Scalar.Black, -1);
        return image;
    }
}
