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
        Matches matches = default;
        for (int pass = 0; pass < AlignPasses && homography is not null; pass++)
        {
            var aligned = Align(model, current, homography, out matches);
            homography.Dispose();
            homography = aligned;
        }
        if (homography is null) return Detection.None;
        using (homography)
        {
            var corners = TargetDetector.CornersFromPoints(model, matches.Sheet, matches.Frame, camera) ?? Cv2.PerspectiveTransform(model.Corners, homography);
            if (!TargetDetector.Plausible(corners)) return Detection.None;
            float coverage = SheetCoverage.Measure(model.TemplateFor(TargetDetector.Across(corners)), current, homography, _warped);
            return TargetDetector.FromCorners(model, corners, matches.Sheet.Length, coverage, current.Height, camera) with { Followed = true };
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
        Matches matches = default;
        for (int pass = 0; pass < AlignPasses && aligned is not null; pass++)
        {
            var next = Align(model, frameGrey, aligned, out matches);
            aligned.Dispose();
            aligned = next;
        }
        if (aligned is null) return null;
        using (aligned)
            return TargetDetector.CornersFromPoints(model, matches.Sheet, matches.Frame, camera) ?? Cv2.PerspectiveTransform(model.Corners, aligned);
    }

    /// <summary>The sheet-to-frame homography after the motion from <paramref name="previous"/> to <paramref name="current"/>, or null.</summary>
    private Mat? Motion(TargetModel model, Mat previous, Mat current, Mat last)
    {
        var placed = Cv2.PerspectiveTransform(model.TrackPoints, last);
        return FlowHomography(model.TrackPoints, placed, previous, current, default, MotionWindow, MotionLevels, false, TargetDetector.RansacThreshold, out _);
    }

    /// <summary>
    /// The homography corrected against the sheet's image: the image, at about the size seen, is warped to
    /// where <paramref name="homography"/> puts it (over the sheet's box in the frame), and each point flows
    /// from there to where the frame really has it.
    /// </summary>
    private Mat? Align(TargetModel model, Mat current, Mat homography, out Matches inliers)
    {
        inliers = default;
        var corners = Cv2.PerspectiveTransform(model.Corners, homography);
        var box = Cv2.BoundingRect(corners);
        box.Inflate(LayMargin, LayMargin);
        box = box.Intersect(new Rect(0, 0, current.Width, current.Height));
        if (box.Width < 16 || box.Height < 16) return null;

        var template = model.TemplateFor(TargetDetector.Across(corners));
        using var shift = Mat.FromArray(new double[,] { { 1, 0, -box.X }, { 0, 1, -box.Y }, { 0, 0, 1 } });
        using var toBox = shift * homography;
        using var toBoxMat = toBox.ToMat();
        using var templateToBox = toBoxMat * template.ToModel;
        using var templateToBoxMat = templateToBox.ToMat();
        Cv2.WarpPerspective(template.Image, _laid, templateToBoxMat, box.Size, InterpolationFlags.Linear, BorderTypes.Replicate);
        using var seen = new Mat(current, box);
        var placed = Cv2.PerspectiveTransform(model.TrackPoints, toBoxMat);
        return FlowHomography(model.TrackPoints, placed, _laid, seen, new Point2f(box.X, box.Y), AlignWindow, AlignLevels, true, AlignThreshold, out inliers);
    }

    /// <summary>
    /// Flows the points at <paramref name="placed"/> (sheet points <paramref name="sheet"/>) from one image to
    /// the other and fits the sheet-to-frame homography to where they went (<paramref name="offset"/> is the
    /// images' place in the frame); null when too few points hold.
    /// </summary>
    private Mat? FlowHomography(Point2f[] sheet, Point2f[] placed, Mat from, Mat to, Point2f offset, Size window, int levels, bool startInPlace, double threshold, out Matches inliers)
    {
        inliers = default;
        var src = new List<Point2f>(placed.Length);
        var start = new List<Point2f>(placed.Length);
        for (int i = 0; i < placed.Length; i++)
        {
            if (!Inside(placed[i], from)) continue;
            src.Add(sheet[i]);
            start.Add(placed[i]);
        }
        if (start.Count < TargetDetector.MinInliers) return null;

        var moved = startInPlace ? start.ToArray() : Array.Empty<Point2f>();
        Cv2.CalcOpticalFlowPyrLK(from, to, start.ToArray(), ref moved, out var status, out _, window, levels, FlowCriteria,
            startInPlace ? OpticalFlowFlags.UseInitialFlow : OpticalFlowFlags.None);
        var model = new List<Point2f>(moved.Length);
        var frame = new List<Point2f>(moved.Length);
        for (int i = 0; i < moved.Length; i++)
        {
            if (status[i] == 0 || !Inside(moved[i], to)) continue;
            model.Add(src[i]);
            frame.Add(new Point2f(moved[i].X + offset.X, moved[i].Y + offset.Y));
        }
        if (model.Count < TargetDetector.MinInliers) return null;

        var mask = _mask;
        var homography = Cv2.FindHomography(model.Select(p => new Point2d(p.X, p.Y)), frame.Select(p => new Point2d(p.X, p.Y)), HomographyMethods.Ransac, threshold, mask);
        int count = homography.Empty() ? 0 : Cv2.CountNonZero(mask);
        if (count < TargetDetector.MinInliers)
        {
            homography.Dispose();
            return null;
        }
        var keptSheet = new Point2f[count];
        var keptFrame = new Point2f[count];
        for (int i = 0, k = 0; i < model.Count; i++)
        {
            if (mask.At<byte>(i) == 0) continue;
            keptSheet[k] = model[i];
            keptFrame[k++] = frame[i];
        }
        inliers = new Matches(keptSheet, keptFrame);
        return homography;
    }

    /// <summary>Points of the sheet (working-image pixels) and where the frame has them.</summary>
    private readonly record struct Matches(Point2f[] Sheet, Point2f[] Frame);

    private static bool Inside(Point2f p, Mat image) =>
        p.X >= EdgeMargin && p.Y >= EdgeMargin && p.X < image.Width - 1 - EdgeMargin && p.Y < image.Height - 1 - EdgeMargin;

    public void Dispose()
    {
        _laid.Dispose();
        _warped.Dispose();
        _mask.Dispose();
    }
}
