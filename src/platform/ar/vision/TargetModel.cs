using OpenCvSharp;
using Studio.Platform.Render;

namespace Studio.Platform.AR.Vision;

/// <summary>
/// A target image made ready for matching, once: its ORB features at a working size and where each pixel
/// lies on the sheet (local x along the width, local z towards the image's top edge, y the normal).
/// </summary>
public sealed class TargetModel : IDisposable
{
    /// <summary>Working width of the image: about the largest the sheet appears in a 640-pixel frame.</summary>
    public const int WorkingWidth = 320;
    /// <summary>Cells across and down in which inliers are counted to tell how much of the sheet is seen.</summary>
    public const int CoverageColumns = 4, CoverageRows = 3;

    /// <summary>Views the features are computed on besides the frontal one: the sheet foreshortened by this
    /// factor along each of these directions, as a camera sees a sheet on a table from aside.</summary>
    private static readonly float[] Tilts = { 0.6f, 0.35f };
    private static readonly float[] TiltDirections = { 0f, 60f, 120f };

    /// <summary>Corners of the working image followed from frame to frame, at most this many, this far apart (pixels).</summary>
    public const int MaxTrackPoints = 300;
    private const double TrackPointSpacing = 6;

    private TargetModel(Mat image, KeyPoint[] keyPoints, Mat descriptors, Point2f[] trackPoints, float sheetWidth, float sheetHeight)
    {
        Image = image;
        TrackPoints = trackPoints;
        Width = image.Width;
        Height = image.Height;
        KeyPoints = keyPoints;
        Descriptors = descriptors;
        SheetWidth = sheetWidth;
        SheetHeight = sheetHeight;
    }

    /// <summary>The grey image at working size, top row first.</summary>
    public Mat Image { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Features of every view, their points in the frontal working image.</summary>
    public KeyPoint[] KeyPoints { get; }
    public Mat Descriptors { get; }
    /// <summary>Well-textured points of the working image (Shi–Tomasi corners), spread over it, for following the sheet between frames.</summary>
    public Point2f[] TrackPoints { get; }
    public float SheetWidth { get; }

    private readonly Dictionary<int, SheetTemplate> _templates = new();

    /// <summary>The image at about the size a sheet <paramref name="across"/> pixels wide appears (made once per size; owned by the model).</summary>
    internal SheetTemplate TemplateFor(float across)
    {
        int width = SheetTemplate.WidthFor(this, across);
        if (!_templates.TryGetValue(width, out var template)) _templates[width] = template = SheetTemplate.Scaled(this, width);
        return template;
    }
    public float SheetHeight { get; }

    /// <summary>Builds the model of a target picture (bottom-up RGBA) that is <paramref name="sheetWidth"/> by <paramref name="sheetHeight"/> units.</summary>
    public static TargetModel Build(Texture2D picture, float sheetWidth, float sheetHeight)
    {
        using var grey = Grey(picture);
        int w = Math.Min(WorkingWidth, grey.Width), h = Math.Max(1, (int)Math.Round(grey.Height * (w / (double)grey.Width)));
        var working = new Mat();
        Cv2.Resize(grey, working, new Size(w, h), 0, 0, InterpolationFlags.Area);

        using var orb = ORB.Create(nFeatures: 1000, scaleFactor: 1.2f, nLevels: 8, edgeThreshold: 15, patchSize: 15, fastThreshold: 15);
        var keyPoints = new List<KeyPoint>();
        var descriptors = new Mat();
        AddView(orb, working, null, keyPoints, descriptors);
        foreach (var tilt in Tilts)
            foreach (var direction in TiltDirections) AddView(orb, working, Foreshortening(tilt, direction, w, h), keyPoints, descriptors);
        var trackPoints = Cv2.GoodFeaturesToTrack(working, MaxTrackPoints, 0.01, TrackPointSpacing, null!, 3, false, 0.04);
        return new TargetModel(working, keyPoints.ToArray(), descriptors, trackPoints, sheetWidth, sheetHeight);
    }

    /// <summary>Squeezes the image by <paramref name="tilt"/> across <paramref name="degrees"/>, into a canvas that holds all of it.</summary>
    private static double[,] Foreshortening(float tilt, float degrees, int w, int h)
    {
        double a = degrees * Math.PI / 180, c = Math.Cos(a), s = Math.Sin(a);
        // R(-a) · diag(1, tilt) · R(a): shrink along the direction at right angles to 'degrees'.
        double m00 = c * c + tilt * s * s, m01 = (1 - tilt) * c * s, m11 = s * s + tilt * c * c;
        var corners = new[] { (0.0, 0.0), (w, 0.0), (w, h), (0.0, (double)h) }.Select(p => (m00 * p.Item1 + m01 * p.Item2, m01 * p.Item1 + m11 * p.Item2)).ToArray();
        double minX = corners.Min(p => p.Item1), minY = corners.Min(p => p.Item2);
        return new[,] { { m00, m01, -minX }, { m01, m11, -minY } };
    }

    private static void AddView(ORB orb, Mat image, double[,]? warp, List<KeyPoint> keyPoints, Mat descriptors)
    {
        using var view = new Mat();
        using var warpMat = warp is null ? null : Mat.FromArray(warp);
        if (warpMat is null) image.CopyTo(view);
        else
        {
            var corners = new[] { (0.0, 0.0), (image.Width, 0.0), (image.Width, image.Height), (0.0, (double)image.Height) }
                .Select(p => (warp![0, 0] * p.Item1 + warp[0, 1] * p.Item2 + warp[0, 2], warp[1, 0] * p.Item1 + warp[1, 1] * p.Item2 + warp[1, 2])).ToArray();
            var size = new Size((int)Math.Ceiling(corners.Max(p => p.Item1)), (int)Math.Ceiling(corners.Max(p => p.Item2)));
            Cv2.WarpAffine(image, view, warpMat, size, InterpolationFlags.Area, BorderTypes.Constant, Scalar.White);
        }
        using var found = new Mat();
        orb.DetectAndCompute(view, null, out var points, found);
        if (points.Length == 0) return;
        if (warp is not null)
        {
            // Back into the frontal image: invert the 2x2 part and the shift.
            double a = warp[0, 0], b = warp[0, 1], c = warp[1, 0], d = warp[1, 1], det = a * d - b * c;
            for (int i = 0; i < points.Length; i++)
            {
                double x = points[i].Pt.X - warp[0, 2], y = points[i].Pt.Y - warp[1, 2];
                points[i].Pt = new Point2f((float)((d * x - b * y) / det), (float)((-c * x + a * y) / det));
            }
        }
        keyPoints.AddRange(points);
        descriptors.PushBack(found);
    }

    /// <summary>A point of the working image on the sheet, in its local units.</summary>
    /// <remarks>Pixel centres are at whole coordinates, so the image's edges are half a pixel outside them.</remarks>
    public Point3f SheetPoint(double u, double v) =>
        new((float)(((u + 0.5) / Width - 0.5) * SheetWidth), 0f, (float)((0.5 - (v + 0.5) / Height) * SheetHeight));

    /// <summary>The image's outer corners, clockwise from the top left (not to be changed).</summary>
    public Point2f[] Corners => _corners ??= CornersOf(Width, Height);
    private Point2f[]? _corners;

    /// <summary><see cref="TrackPoints"/> as an N×1 two-channel float matrix.</summary>
    internal Mat TrackPointMatrix => _trackPointMatrix ??= TrackPoints.Length == 0 ? new Mat() : Mat.FromArray(TrackPoints);
    private Mat? _trackPointMatrix;

    public static Point2f[] CornersOf(int width, int height) =>
        new Point2f[] { new(-0.5f, -0.5f), new(width - 0.5f, -0.5f), new(width - 0.5f, height - 0.5f), new(-0.5f, height - 0.5f) };

    /// <summary>The coverage cell a point of the working image falls in.</summary>
    public int CellOf(Point2f p) =>
        Math.Clamp((int)(p.Y / Height * CoverageRows), 0, CoverageRows - 1) * CoverageColumns +
        Math.Clamp((int)(p.X / Width * CoverageColumns), 0, CoverageColumns - 1);

    /// <summary>A bottom-up RGBA picture as an 8-bit grey image, top row first.</summary>
    public static Mat Grey(Texture2D picture)
    {
        int w = picture.Width, h = picture.Height;
        var px = picture.Pixels;
        var grey = new byte[w * h];
        for (int y = 0; y < h; y++)
        {
            int src = (h - 1 - y) * w * 4, dst = y * w;
            for (int x = 0; x < w; x++, src += 4)
                grey[dst + x] = (byte)((px[src] * 77 + px[src + 1] * 150 + px[src + 2] * 29) >> 8);
        }
        using var wrapped = Mat.FromPixelData(h, w, MatType.CV_8UC1, grey);
        return wrapped.Clone();
    }

    public void Dispose()
    {
        foreach (var t in _templates.Values) t.Dispose();
        _templates.Clear();
        Descriptors.Dispose();
        Image.Dispose();
        _trackPointMatrix?.Dispose();
    }
}
