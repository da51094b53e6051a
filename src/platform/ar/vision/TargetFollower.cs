using OpenCvSharp;

namespace Studio.Platform.AR.Vision;

/// <summary>
/// Follows a sheet from the frame before, where it was seen, into the next, in a few milliseconds where
/// finding it anew costs tens. First the motion: the sheet's track points, put where the last corners say,
/// are moved into the new frame by pyramidal optical flow (fast moves too) and a RANSAC homography taken
/// from their places on the sheet. Then, so that no error builds up from frame to frame, the sheet's own
/// image is laid where that homography says and the points are flowed from it into the frame, twice: the
/// result is tied to the image, good to a fraction of a pixel. What the frame shows of the sheet is measured
/// by correlation per cell (<see cref="SheetCoverage"/>), so a cover or the frame's edge counts as such.
/// It fails (no pose) when the sheet moved too far or is not there any more; the caller then looks anew.
/// </summary>
public sealed class TargetFollower : IDisposable
{
    // Filled again each frame: the sheet's image laid over the frame, and the frame warped back onto the image.
    private readonly Mat _laid = new(), _warped = new(), _mask = new();
    // The points of one pass, kept between frames: where they are put, where they start and went, those that
    // held, and the homographies between.
    private readonly Mat _placed = new(), _start = new(), _moved = new(), _status = new(), _error = new();
    private readonly Mat _sheetIn = new(), _frameIn = new(), _sheetKept = new(), _frameKept = new();
    private readonly Mat _toBox = new(), _toTemplate = new(), _coverage = new();
    /// <summary>For each point started, the track point it is; for each point held, the point started.</summary>
    private int[] _started = [], _held = [];
    private readonly PlanarPose _pose = new();
    private readonly MatArguments _args = new();

    /// <summary>Passes against the sheet's image after the frame-to-frame motion.</summary>
    public const int AlignPasses = 2;
    private static readonly Size MotionWindow = new(21, 21), AlignWindow = new(15, 15);
    private const int MotionLevels = 3, AlignLevels = 1;
    /// <summary>Points this close to an image's edge are not followed (their window would leave it).</summary>
    private const float EdgeMargin = 2f;
    /// <summary>Pixels a point may be off the homography against the sheet's image and still count.</summary>
    private const double AlignThreshold = 2.0;
    /// <summary>The sheet's image is laid over the frame with this margin around it (pixels).</summary>
    private const int LayMargin = 12;
    private static readonly TermCriteria FlowCriteria = new(CriteriaTypes.Count | CriteriaTypes.Eps, 20, 0.03);

    /// <summary>The sheet in <paramref name="current"/>, starting from its corners in <paramref name="previous"/>.</summary>
    public Detection Follow(TargetModel model, Mat previous, Mat current, Point2f[] lastCorners, CameraIntrinsics camera)
    {
        if (model.TrackPoints.Length < TargetDetector.MinInliers || previous.Size() != current.Size()) return Detection.None;
        using var last = Cv2.GetPerspectiveTransform(model.Corners, lastCorners);
        var homography = Motion(model, previous, current, last);
        for (int pass = 0; pass < AlignPasses && homography is not null; pass++)
        {
            var aligned = Align(model, current, homography);
            homography.Dispose();
            homography = aligned;
        }
        if (homography is null) return Detection.None;
        using (homography)
        {
            var corners = _pose.CornersFromPoints(model, Homography.Points(_sheetKept), Homography.Points(_frameKept), camera) ?? Corners(model, homography);
            if (!TargetDetector.Plausible(corners)) return Detection.None;
            float coverage = SheetCoverage.Measure(model.TemplateFor(TargetDetector.Across(corners)), current, homography, _warped, _coverage, _args);
            return TargetDetector.FromCorners(_pose, model, corners, _sheetKept.Rows, coverage, current.Height, camera) with { Followed = true };
        }
    }

    /// <summary>
    /// The sheet's corners tied to its own image, from a homography good to a few pixels (a detection's):
    /// the same passes that follow it, then the corners from the pose fitted to every point that held; null
    /// when too few held.
    /// </summary>
    public Point2f[]? AlignCorners(TargetModel model, Mat frameGrey, Mat homography, CameraIntrinsics camera)
    {
        if (model.TrackPoints.Length < TargetDetector.MinInliers) return null;
        Mat? aligned = homography.Clone();
        for (int pass = 0; pass < AlignPasses && aligned is not null; pass++)
        {
            var next = Align(model, frameGrey, aligned);
            aligned.Dispose();
            aligned = next;
        }
        if (aligned is null) return null;
        using (aligned)
            return _pose.CornersFromPoints(model, Homography.Points(_sheetKept), Homography.Points(_frameKept), camera) ?? Corners(model, aligned);
    }

    private static Point2f[] Corners(TargetModel model, Mat homography)
    {
        var corners = new Point2f[4];
        Homography.Apply(homography, model.Corners, corners);
        return corners;
    }

    /// <summary>The sheet-to-frame homography after the motion from <paramref name="previous"/> to <paramref name="current"/>, or null.</summary>
    private Mat? Motion(TargetModel model, Mat previous, Mat current, Mat last)
    {
        Cv2.PerspectiveTransform(model.TrackPointMatrix, _placed, last);
        return FlowHomography(model, previous, current, default, MotionWindow, MotionLevels, false, TargetDetector.RansacThreshold);
    }

    /// <summary>
    /// The homography corrected against the sheet's image: the image, at about the size seen, is warped to
    /// where <paramref name="homography"/> puts it (over the sheet's box in the frame), and each point flows
    /// from there to where the frame really has it.
    /// </summary>
    private Mat? Align(TargetModel model, Mat current, Mat homography)
    {
        Span<Point2f> corners = stackalloc Point2f[4];
        Homography.Apply(homography, model.Corners, corners);
        var box = Homography.Bounds(corners);
        box.Inflate(LayMargin, LayMargin);
        box = box.Intersect(new Rect(0, 0, current.Width, current.Height));
        if (box.Width < 16 || box.Height < 16) return null;

        var template = model.TemplateFor(TargetDetector.Across(corners));
        Homography.Shifted(homography, box.X, box.Y, _toBox);
        Homography.Multiply(_toBox, template.ToModel, _toTemplate);
        Cv2.WarpPerspective(template.Image, _laid, _args.In(_toTemplate), box.Size, InterpolationFlags.Linear, BorderTypes.Replicate);
        using var seen = new Mat(current, box);
        Cv2.PerspectiveTransform(model.TrackPointMatrix, _placed, _args.In(_toBox));
        return FlowHomography(model, _laid, seen, new Point2f(box.X, box.Y), AlignWindow, AlignLevels, true, AlignThreshold);
    }

    /// <summary>
    /// Flows the track points, put at <see cref="_placed"/>, from one image to the other and fits the
    /// sheet-to-frame homography to where they went (<paramref name="offset"/> is the images' place in the
    /// frame), keeping the points that fit it; null when too few points hold.
    /// </summary>
    private unsafe Mat? FlowHomography(TargetModel model, Mat from, Mat to, Point2f offset, Size window, int levels, bool startInPlace, double threshold)
    {
        var placed = Homography.Points(_placed);
        var sheet = model.TrackPoints;
        if (_started.Length < placed.Length) (_started, _held) = (new int[placed.Length], new int[placed.Length]);
        int count = 0;
        for (int i = 0; i < placed.Length; i++)
            if (Inside(placed[i], from)) _started[count++] = i;
        if (count < TargetDetector.MinInliers) return null;

        _start.Create(count, 1, MatType.CV_32FC2);
        var start = Homography.Points(_start);
        for (int k = 0; k < count; k++) start[k] = placed[_started[k]];
        if (startInPlace) _start.CopyTo(_moved);
        Cv2.CalcOpticalFlowPyrLK(ReferenceEquals(from, _laid) ? _args.In(_laid) : from, to, _args.In(_start), _moved, _status, _error, window, levels, FlowCriteria,
            startInPlace ? OpticalFlowFlags.UseInitialFlow : OpticalFlowFlags.None);
        var moved = Homography.Points(_moved);
        byte* status = (byte*)_status.Data;
        int held = 0;
        for (int k = 0; k < count; k++)
            if (status[k] != 0 && Inside(moved[k], to)) _held[held++] = k;
        if (held < TargetDetector.MinInliers) return null;

        _sheetIn.Create(held, 1, MatType.CV_32FC2);
        _frameIn.Create(held, 1, MatType.CV_32FC2);
        var sheetIn = Homography.Points(_sheetIn);
        var frameIn = Homography.Points(_frameIn);
        for (int j = 0; j < held; j++)
        {
            int k = _held[j];
            sheetIn[j] = sheet[_started[k]];
            frameIn[j] = new Point2f(moved[k].X + offset.X, moved[k].Y + offset.Y);
        }

        var homography = Cv2.FindHomography(_args.In(_sheetIn), _args.In(_frameIn), HomographyMethods.Ransac, threshold, _mask);
        int inliers = homography.Empty() ? 0 : Cv2.CountNonZero(_args.In(_mask));
        if (inliers < TargetDetector.MinInliers)
        {
            homography.Dispose();
            return null;
        }
        _sheetKept.Create(inliers, 1, MatType.CV_32FC2);
        _frameKept.Create(inliers, 1, MatType.CV_32FC2);
        var keptSheet = Homography.Points(_sheetKept);
        var keptFrame = Homography.Points(_frameKept);
        byte* mask = (byte*)_mask.Data;
        for (int j = 0, n = 0; j < held; j++)
        {
            if (mask[j] == 0) continue;
            keptSheet[n] = sheetIn[j];
            keptFrame[n++] = frameIn[j];
        }
        return homography;
    }

    private static bool Inside(Point2f p, Mat image) =>
        p.X >= EdgeMargin && p.Y >= EdgeMargin && p.X < image.Width - 1 - EdgeMargin && p.Y < image.Height - 1 - EdgeMargin;

    public void Dispose()
    {
        _args.Dispose();
        foreach (var m in new[] { _laid, _warped, _mask, _placed, _start, _moved, _status, _error, _sheetIn, _frameIn, _sheetKept, _frameKept, _toBox, _toTemplate, _coverage })
            m.Dispose();
        _pose.Dispose();
    }
}
