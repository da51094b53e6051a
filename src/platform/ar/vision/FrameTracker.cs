using OpenCvSharp;

namespace Studio.Platform.AR.Vision;

/// <summary>
/// Finds the targets in each frame of a sequence. A target seen in the frame before is followed from there
/// (<see cref="TargetFollower"/>, a few milliseconds); any other, or one the follower loses, is looked for
/// anew from the frame's features (<see cref="TargetDetector"/>), which costs tens of milliseconds and so
/// runs only while a target is being searched for.
/// </summary>
public sealed class FrameTracker : IDisposable
{
    private readonly TargetDetector _detector = new();
    private readonly TargetFollower _follower = new();
    private readonly Dictionary<int, Point2f[]> _lastCorners = new();
    private Mat _grey = new(), _previous = new();

    /// <summary>What <paramref name="frame"/> (BGR) shows of each target, and how many features lie around its centre.</summary>
    public (Dictionary<int, Detection> detections, int centreFeatures) Track(Mat frame, CameraIntrinsics camera, IReadOnlyList<(int id, TargetModel model)> targets)
    {
        (_previous, _grey) = (_grey, _previous);
        if (frame.Channels() == 1) frame.CopyTo(_grey);
        else Cv2.CvtColor(frame, _grey, ColorConversionCodes.BGR2GRAY);
        bool continues = !_previous.Empty() && _previous.Size() == _grey.Size();

        FrameFeatures? features = null;
        try
        {
            var detections = new Dictionary<int, Detection>(targets.Count);
            foreach (var (id, model) in targets)
            {
                var seen = continues && _lastCorners.TryGetValue(id, out var last)
                    ? _follower.Follow(model, _previous, _grey, last, camera)
                    : Detection.None;
                if (!seen.HasPose)
                {
                    features ??= _detector.Analyse(_grey);
                    seen = _detector.Detect(model, features, camera);
                }
                detections[id] = seen;
            }
            _lastCorners.Clear();
            foreach (var (id, seen) in detections)
                if (seen.Corners is { } corners) _lastCorners[id] = corners;
            return (detections, features?.CentreCount ?? _detector.CountCentre(_grey));
        }
        finally { features?.Dispose(); }
    }

    public void Dispose()
    {
        _detector.Dispose();
        _grey.Dispose();
        _previous.Dispose();
    }
}
