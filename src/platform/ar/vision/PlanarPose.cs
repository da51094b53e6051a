using System.Numerics;
using OpenCvSharp;

namespace Studio.Platform.AR.Vision;

/// <summary>
/// The sheet's pose from points of its working image and where the frame has them (planar PnP), in matrices
/// kept between frames: one per detector or follower, used on one thread.
/// </summary>
public sealed class PlanarPose : IDisposable
{
    private readonly Mat _sheet = new(), _frame = new(), _camera = new(3, 3, MatType.CV_64FC1), _rvec = new(), _tvec = new(), _rotation = new();
    private readonly Mat _noDistortion = new(4, 1, MatType.CV_64FC1, Scalar.All(0));
    private readonly Mat _corners = new(4, 1, MatType.CV_32FC3), _projected = new();
    private readonly MatArguments _args = new();

    /// <summary>
    /// Planar PnP on the four corners. OpenCV's camera looks along +z with y down, ours with y up: flipping
    /// y on both sides (the sheet's points have y = 0, so they stay as they are) turns its rotation R into
    /// F·R·F and its translation t into F·t, with F = diag(1, -1, 1).
    /// </summary>
    public bool SolvePose(TargetModel model, ReadOnlySpan<Point2f> corners, CameraIntrinsics camera, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        if (!SolvePlanar(model, model.Corners, corners, camera)) return false;
        Cv2.Rodrigues(_args.In(_rvec), _rotation);
        double R(int row, int column) => _rotation.At<double>(row, column);
        position = new Vector3((float)_tvec.At<double>(0), (float)-_tvec.At<double>(1), (float)_tvec.At<double>(2));
        // Columns of F·R·F: where the sheet's axes point in our camera frame.
        var x = new Vector3((float)R(0, 0), (float)-R(1, 0), (float)R(2, 0));
        var y = new Vector3((float)-R(0, 1), (float)R(1, 1), (float)-R(2, 1));
        var z = new Vector3((float)R(0, 2), (float)-R(1, 2), (float)R(2, 2));
        rotation = Basis.ToRotation(x, y, z);
        return true;
    }

    /// <summary>
    /// The sheet's corners in the frame as the pose fitted to many of its points puts them. The pose has
    /// fewer freedoms than a homography, so the corners keep the sheet's shape even when the points cover
    /// only part of it (a sheet half hidden); null when no pose fits.
    /// </summary>
    public Point2f[]? CornersFromPoints(TargetModel model, ReadOnlySpan<Point2f> sheetPixels, ReadOnlySpan<Point2f> framePoints, CameraIntrinsics camera)
    {
        if (!SolvePlanar(model, sheetPixels, framePoints, camera)) return null;
        var modelCorners = model.Corners;
        for (int i = 0; i < 4; i++) _corners.At<Point3f>(i) = model.SheetPoint(modelCorners[i].X, modelCorners[i].Y);
        Cv2.ProjectPoints(_args.In(_corners), _args.In(_rvec), _args.In(_tvec), _args.In(_camera), _args.In(_noDistortion), _projected);
        var corners = new Point2f[4];
        for (int i = 0; i < 4; i++)
        {
            corners[i] = _projected.At<Point2f>(i);
            if (!float.IsFinite(corners[i].X) || !float.IsFinite(corners[i].Y)) return null;
        }
        return camera.ToFrame(corners);
    }

    /// <summary>
    /// Planar PnP in the library's camera frame (y down) from points of the working image and where the frame
    /// has them, seen through the camera's lens (its distortion undone on the points, not on the frame).
    /// </summary>
    private bool SolvePlanar(TargetModel model, ReadOnlySpan<Point2f> sheetPixels, ReadOnlySpan<Point2f> framePoints, CameraIntrinsics camera)
    {
        int n = sheetPixels.Length;
        _sheet.Create(n, 1, MatType.CV_32FC3);
        _frame.Create(n, 1, MatType.CV_32FC2);
        ReadOnlySpan<Point2f> seen = camera.Lens is null ? framePoints : camera.FromFrame(framePoints.ToArray());
        for (int i = 0; i < n; i++)
        {
            _sheet.At<Point3f>(i) = model.SheetPoint(sheetPixels[i].X, sheetPixels[i].Y);
            _frame.At<Point2f>(i) = seen[i];
        }
        _camera.SetTo(Scalar.All(0));
        _camera.At<double>(0, 0) = camera.Fx;
        _camera.At<double>(0, 2) = camera.Cx;
        _camera.At<double>(1, 1) = camera.Fy;
        _camera.At<double>(1, 2) = camera.Cy;
        _camera.At<double>(2, 2) = 1;
        // A fit that finds no pose leaves them as they are: zero, as before the first.
        if (!_rvec.Empty())
            for (int i = 0; i < 3; i++) _rvec.At<double>(i) = _tvec.At<double>(i) = 0;
        Cv2.SolvePnP(_args.In(_sheet), _args.In(_frame), _args.In(_camera), _args.In(_noDistortion), _rvec, _tvec, false, SolvePnPMethod.IPPE);
        if (_rvec.Empty() || _tvec.Empty()) return false;
        for (int i = 0; i < 3; i++)
            if (double.IsNaN(_rvec.At<double>(i)) || double.IsNaN(_tvec.At<double>(i))) return false;
        return true;
    }

    public void Dispose()
    {
        _args.Dispose();
        foreach (var m in new[] { _sheet, _frame, _camera, _rvec, _tvec, _rotation, _noDistortion, _corners, _projected }) m.Dispose();
    }
}
