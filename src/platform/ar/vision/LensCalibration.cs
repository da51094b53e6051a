using OpenCvSharp;

namespace Studio.Platform.AR.Vision;

/// <summary>
/// Calibrates a camera from frames of the printed chessboard (<see cref="ChessboardArt"/>): the board's
/// inner corners are found in each frame to a fraction of a pixel, views too like one already kept are
/// skipped, and OpenCV's camera calibration fits the camera matrix and the lens distortion to all of them.
/// The size the board is printed at does not matter: it scales where the board was, not the lens.
/// </summary>
public sealed class LensCalibration
{
    /// <summary>Views needed before a calibration is trusted, and the most that are kept.</summary>
    public const int MinViews = 8, MaxViews = 30;
    /// <summary>A view is new when its corners moved this share of the frame's width (on average) from every view kept.</summary>
    public const float NewViewShare = 0.04f;

    private readonly List<Point2f[]> _views = new();

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Views => _views.Count;
    public bool Enough => _views.Count >= MinViews;

    /// <summary>The board's inner corners in a frame (BGR or grey), row by row, or null when the whole board is not in view.</summary>
    public static Point2f[]? FindBoard(Mat frame)
    {
        using var grey = new Mat();
        if (frame.Channels() == 1) frame.CopyTo(grey);
        else Cv2.CvtColor(frame, grey, ColorConversionCodes.BGR2GRAY);
        if (!Cv2.FindChessboardCorners(grey, ChessboardArt.InnerCorners, out var corners,
                ChessboardFlags.AdaptiveThresh | ChessboardFlags.NormalizeImage | ChessboardFlags.FastCheck)) return null;
        Cv2.CornerSubPix(grey, corners, new Size(5, 5), new Size(-1, -1), new TermCriteria(CriteriaTypes.Eps | CriteriaTypes.Count, 40, 0.01));
        return corners;
    }

    /// <summary>Looks for the board in a frame and keeps it as a view when it is new; true when kept.</summary>
    public bool Add(Mat frame) => FindBoard(frame) is { } corners && Add(corners, frame.Width, frame.Height);

    /// <summary>Keeps the board's corners found in a frame of this size when they make a new view.</summary>
    public bool Add(Point2f[] corners, int width, int height)
    {
        if (_views.Count > 0 && (width != Width || height != Height)) return false; // a camera keeps its frame size
        (Width, Height) = (width, height);
        if (_views.Count >= MaxViews || _views.Any(v => MeanShift(v, corners) < NewViewShare * width)) return false;
        _views.Add(corners);
        return true;
    }

    /// <summary>The lens fitted to the views kept, with the root-mean-square reprojection error in pixels.</summary>
    public (CameraLens lens, double error) Calibrate()
    {
        if (_views.Count < 3) throw new InvalidOperationException($"calibration needs at least 3 views, has {_views.Count}");
        var board = ChessboardArt.CornerPoints();
        var objects = _views.Select(_ => board).ToArray();
        var k = new double[3, 3];
        var d = new double[5];
        double error = Cv2.CalibrateCamera(objects, _views, new Size(Width, Height), k, d, out _, out _);
        return (new CameraLens(Width, Height, k[0, 0], k[1, 1], k[0, 2], k[1, 2], d), error);
    }

    private static float MeanShift(Point2f[] a, Point2f[] b)
    {
        double sum = 0;
        for (int i = 0; i < a.Length; i++) sum += Math.Sqrt((a[i].X - b[i].X) * (a[i].X - b[i].X) + (a[i].Y - b[i].Y) * (a[i].Y - b[i].Y));
        return (float)(sum / a.Length);
    }
}
