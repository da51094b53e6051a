using OpenCvSharp;

namespace Studio.Platform.AR.Vision;

/// <summary>
/// 3x3 homographies (CV_64FC1 Mats) combined and applied in place, so following a sheet frame after frame
/// makes no new matrices or point arrays.
/// </summary>
internal static class Homography
{
    /// <summary><paramref name="into"/> = <paramref name="a"/> · <paramref name="b"/> (into may be neither).</summary>
    public static void Multiply(Mat a, Mat b, Mat into)
    {
        into.Create(3, 3, MatType.CV_64FC1);
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
                into.At<double>(r, c) = a.At<double>(r, 0) * b.At<double>(0, c) + a.At<double>(r, 1) * b.At<double>(1, c) + a.At<double>(r, 2) * b.At<double>(2, c);
    }

    /// <summary><paramref name="into"/> = the homography followed by a shift of the picture by (-x, -y).</summary>
    public static void Shifted(Mat h, int x, int y, Mat into)
    {
        into.Create(3, 3, MatType.CV_64FC1);
        for (int c = 0; c < 3; c++)
        {
            double w = h.At<double>(2, c);
            into.At<double>(0, c) = h.At<double>(0, c) - x * w;
            into.At<double>(1, c) = h.At<double>(1, c) - y * w;
            into.At<double>(2, c) = w;
        }
    }

    private const double FloatEpsilon = 1.1920929e-7;

    /// <summary>Where the homography puts a point (the origin where it sends it to infinity, as the library does).</summary>
    public static Point2f Apply(Mat h, Point2f p)
    {
        double x = p.X, y = p.Y;
        double w = x * h.At<double>(2, 0) + y * h.At<double>(2, 1) + h.At<double>(2, 2);
        if (Math.Abs(w) <= FloatEpsilon) return default;
        w = 1 / w;
        return new Point2f((float)((x * h.At<double>(0, 0) + y * h.At<double>(0, 1) + h.At<double>(0, 2)) * w),
            (float)((x * h.At<double>(1, 0) + y * h.At<double>(1, 1) + h.At<double>(1, 2)) * w));
    }

    /// <summary>Every point put where the homography puts it.</summary>
    public static void Apply(Mat h, ReadOnlySpan<Point2f> points, Span<Point2f> into)
    {
        for (int i = 0; i < points.Length; i++) into[i] = Apply(h, points[i]);
    }

    /// <summary>The smallest whole-pixel box holding the points, as the library's bounding rectangle has it.</summary>
    public static Rect Bounds(ReadOnlySpan<Point2f> points)
    {
        float x0 = points[0].X, x1 = x0, y0 = points[0].Y, y1 = y0;
        foreach (var p in points)
        {
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
            y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
        }
        int left = (int)MathF.Floor(x0), top = (int)MathF.Floor(y0);
        return new Rect(left, top, (int)MathF.Floor(x1) - left + 1, (int)MathF.Floor(y1) - top + 1);
    }

    /// <summary>The points of an N×1 two-channel float Mat, in place.</summary>
    public static unsafe Span<Point2f> Points(Mat m) => m.Empty() ? [] : new Span<Point2f>((void*)m.Data, m.Rows * m.Cols);
}
