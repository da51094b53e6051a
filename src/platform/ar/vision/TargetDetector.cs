using System.Numerics;
using OpenCvSharp;
using OpenCvSharp.Internal;
using OpenCvSharp.Internal.Vectors;
using Studio.Platform.Core;

namespace Studio.Platform.AR.Vision;

/// <summary>
/// Finds targets in frames: ORB features of the frame (at most <see cref="SearchWidth"/> wide), ratio-tested
/// matches against each target's features, a RANSAC homography, the corners tied to the sheet's image at
/// full size, and the pose from them with the camera model (planar PnP).
/// The sighting follows what the frame shows: enough inliers spread over the sheet, its apparent size, and
/// the angle it is seen at.
/// </summary>
public sealed class TargetDetector : IDisposable
{
    /// <summary>Fewer RANSAC inliers than this and the target is not found.</summary>
    public const int MinInliers = 14;
    /// <summary>Lowe's ratio: a match counts only when clearly better than the second best.</summary>
    public const float MatchRatio = 0.8f;
    /// <summary>Pixels a match may be off the homography and still count.</summary>
    public const double RansacThreshold = 3.0;
    /// <summary>Below this share of coverage cells holding inliers the sheet is not trusted at all.</summary>
    public const float MinCoverage = 0.25f;
    /// <summary>Below this share the sheet is seen only in part (cut off by the frame or covered).</summary>
    public const float FullCoverage = 0.6f;

    private readonly ORB _orb = ORB.Create(nFeatures: 2000, scaleFactor: 1.2f, nLevels: 8, edgeThreshold: 15, patchSize: 15, fastThreshold: 15);
    private readonly BFMatcher _matcher = new(NormTypes.Hamming);
    /// <summary>
    /// Frames wider than this are searched at this width: the features of a larger frame cost several times
    /// as much and find the sheet no better, since the correlation refinement then works on the full frame.
    /// </summary>
    public const int SearchWidth = 640;

    private readonly Mat _grey = new(), _search = new();
    private readonly TargetFollower _aligner = new();
    private readonly PlanarPose _pose = new();
    private readonly VectorOfKeyPoint _centrePoints = new();

    /// <summary>The features of a BGR frame, or of a grey one (which the features then refer to, not a copy).</summary>
    public FrameFeatures Analyse(Mat frame)
    {
        var grey = frame;
        if (frame.Channels() != 1)
        {
            Cv2.CvtColor(frame, _grey, ColorConversionCodes.BGR2GRAY);
            grey = _grey;
        }
        var search = SearchImage(grey, out float scale);
        var descriptors = new Mat();
        _orb.DetectAndCompute(search, null, out var keyPoints, descriptors);
        if (scale != 1f)
            for (int i = 0; i < keyPoints.Length; i++)
            {
                var k = keyPoints[i];
                // Pixel centres are at whole coordinates in both images.
                keyPoints[i] = new KeyPoint(new Point2f((k.Pt.X + 0.5f) * scale - 0.5f, (k.Pt.Y + 0.5f) * scale - 0.5f), k.Size * scale, k.Angle, k.Response, k.Octave, k.ClassId);
            }
        return new FrameFeatures(grey, keyPoints, descriptors, scale);
    }

    /// <summary>The grey frame at the search size (the frame itself when it is no wider), and frame pixels per search pixel.</summary>
    private Mat SearchImage(Mat grey, out float scale)
    {
        scale = 1f;
        if (grey.Width <= SearchWidth) return grey;
        int height = Math.Max(1, (int)Math.Round(grey.Height * SearchWidth / (double)grey.Width));
        Cv2.Resize(grey, _search, new OpenCvSharp.Size(SearchWidth, height), 0, 0, InterpolationFlags.Area);
        scale = grey.Width / (float)SearchWidth;
        return _search;
    }

    /// <summary>
    /// How many features a grey frame has around its centre (<see cref="FrameFeatures.CentreCount"/>) without
    /// analysing all of it: the centre and a border as wide as a feature's reach, so the count is about the same
    /// (the whole frame's cap on features drops a few).
    /// </summary>
    public int CountCentre(Mat frameGrey)
    {
        var grey = SearchImage(frameGrey, out _);
        var centre = FrameFeatures.Centre(grey.Width, grey.Height);
        const int reach = 32;
        int x0 = Math.Max(0, centre.X - reach), y0 = Math.Max(0, centre.Y - reach);
        var around = new OpenCvSharp.Rect(x0, y0, Math.Min(grey.Width, centre.Right + reach) - x0, Math.Min(grey.Height, centre.Bottom + reach) - y0);
        using var part = new Mat(grey, around);
        using var input = InputArray.Create(part);
        // Into a list kept between frames, read where it lies: a frame's points as an array would be tens of KB.
        NativeMethods.HandleException(NativeMethods.features2d_Feature2D_detect_InputArray(_orb.RawPtr, input.CvPtr, _centrePoints.CvPtr, IntPtr.Zero));
        GC.KeepAlive(part);
        int n = 0;
        unsafe
        {
            var points = new ReadOnlySpan<KeyPoint>((void*)_centrePoints.ElemPtr, _centrePoints.Size);
            foreach (var k in points)
                if (centre.Contains((int)(k.Pt.X + x0), (int)(k.Pt.Y + y0))) n++;
        }
        return n;
    }

    public Detection Detect(TargetModel model, FrameFeatures frame, CameraIntrinsics camera)
    {
        if (model.Descriptors.Empty() || frame.Descriptors.Empty() || frame.KeyPoints.Length < MinInliers) return Detection.None;

        var pairs = _matcher.KnnMatch(frame.Descriptors, model.Descriptors, 3);
        var src = new List<Point2d>(pairs.Length);
        var dst = new List<Point2d>(pairs.Length);
        foreach (var p in pairs)
        {
            if (p.Length == 0 || !Distinct(model, p)) continue;
            var m = model.KeyPoints[p[0].TrainIdx].Pt;
            var f = frame.KeyPoints[p[0].QueryIdx].Pt;
            src.Add(new Point2d(m.X, m.Y));
            dst.Add(new Point2d(f.X, f.Y));
        }
        if (src.Count < MinInliers) return Detection.None;

        using var mask = new Mat();
        using var homography = Cv2.FindHomography(src, dst, HomographyMethods.Ransac, RansacThreshold * frame.Scale, mask);
        if (homography.Empty()) return Detection.None;
        var cells = new bool[TargetModel.CoverageColumns * TargetModel.CoverageRows];
        int inliers = 0;
        for (int i = 0; i < src.Count; i++)
        {
            if (mask.At<byte>(i) == 0) continue;
            inliers++;
            cells[model.CellOf(new Point2f((float)src[i].X, (float)src[i].Y))] = true;
        }
        if (inliers < MinInliers) return Detection.None;
        float coverage = cells.Count(c => c) / (float)cells.Length;

        var corners = Cv2.PerspectiveTransform(model.Corners, homography);
        if (!Plausible(corners)) return Detection.None;
        if (coverage >= FullCoverage && Refine(model, frame.Grey, homography, corners, camera) is { } refined) corners = refined;
        return FromCorners(_pose, model, corners, inliers, coverage, frame.Height, camera);
    }

    /// <summary>A quadrilateral that can be a sheet seen from its front: convex and more than a few pixels.</summary>
    public static bool Plausible(Point2f[] corners) => Cv2.IsContourConvex(corners) && Cv2.ContourArea(corners) >= 16;

    /// <summary>What the frame shows of a sheet whose corners are known: its pose, apparent size, angle, and the judgement on them.</summary>
    public static Detection FromCorners(PlanarPose pose, TargetModel model, Point2f[] corners, int inliers, float coverage, int frameHeight, CameraIntrinsics camera)
    {
        if (!pose.SolvePose(model, corners, camera, out var position, out var rotation)) return Detection.None;
        float longest = 0;
        for (int i = 0; i < 4; i++) longest = MathF.Max(longest, Distance(corners[(i + 1) % 4], corners[i]));
        float apparent = longest / frameHeight;
        var normal = Vector3.Transform(Vector3.UnitY, rotation);
        float cos = Vector3.Dot(normal, -Vector3.Normalize(position));
        float angle = MathF.Acos(Math.Clamp(cos, -1f, 1f)) / MathEx.Deg2Rad;

        var sighting = Judge(coverage, apparent, angle, position.Z);
        return new Detection(sighting, position, rotation, inliers, coverage, apparent, angle, sighting == Sighting.None ? null : corners);
    }

    /// <summary>
    /// Lowe's ratio test against the best match elsewhere on the sheet: the model holds each spot several
    /// times (once per view), and those copies are not rivals.
    /// </summary>
    private static bool Distinct(TargetModel model, DMatch[] candidates)
    {
        var best = model.KeyPoints[candidates[0].TrainIdx].Pt;
        for (int i = 1; i < candidates.Length; i++)
        {
            var other = model.KeyPoints[candidates[i].TrainIdx].Pt;
            if (Distance(best, other) <= SameSpot) continue;
            return candidates[0].Distance < MatchRatio * candidates[i].Distance;
        }
        return true;
    }

    /// <summary>Model points closer than this (working pixels) are one spot of the sheet.</summary>
    private const float SameSpot = 3f;

    /// <summary>Corners may move this many pixels (or this share of the sheet's size) in refinement; more means it went astray.</summary>
    private const float MaxRefinement = 4f, MaxRefinementShare = 0.08f;


    /// <summary>
    /// Ties the corners to the sheet's own image at the frame's full size, for sub-pixel corners: feature
    /// points alone are good to a pixel or so (two at a reduced search size), which at ordinary distances is
    /// degrees of tilt. The follower's alignment does it (the image laid where the homography puts it, its
    /// points flowed into the frame); null when it fails or moves a corner implausibly far.
    /// </summary>
    public Point2f[]? Refine(TargetModel model, Mat frameGrey, Mat homography, Point2f[] corners, CameraIntrinsics camera)
    {
        if (_aligner.AlignCorners(model, frameGrey, homography, camera) is not { } refined || !Plausible(refined)) return null;
        float limit = MathF.Max(MaxRefinement, Across(corners) * MaxRefinementShare);
        for (int i = 0; i < 4; i++) if (Distance(refined[i], corners[i]) > limit) return null;
        return refined;
    }

    /// <summary>The sheet's mean width in the frame, in pixels.</summary>
    public static float Across(ReadOnlySpan<Point2f> corners) => (Distance(corners[0], corners[1]) + Distance(corners[3], corners[2])) * 0.5f;

    internal static float Distance(Point2f a, Point2f b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    /// <summary>The same rules the geometric tracker applies, on what the frame measured.</summary>
    public static Sighting Judge(float coverage, float apparentSize, float angle, float depth)
    {
        if (depth <= 0 || angle >= TargetSighting.MaxAngle || apparentSize < TargetSighting.MinApparentSize || coverage < MinCoverage) return Sighting.None;
        if (coverage < FullCoverage || angle > TargetSighting.GrazingAngle) return Sighting.Limited;
        return Sighting.Full;
    }

    public void Dispose()
    {
        _orb.Dispose();
        _matcher.Dispose();
        _grey.Dispose();
        _search.Dispose();
        _aligner.Dispose();
        _pose.Dispose();
        _centrePoints.Dispose();
    }
}
