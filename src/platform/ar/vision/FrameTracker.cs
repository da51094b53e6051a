using OpenCvSharp;

namespace Studio.Platform.AR.Vision;

/// <summary>
/// Finds the targets in each frame of a sequence. A target seen in the frame before is followed from there
/// (<see cref="TargetFollower"/>, a few milliseconds); any other, or one the follower loses, is looked for
/// anew from the frame's features (<see cref="TargetDetector"/>), which costs tens of milliseconds and so
/// runs only while a target is being searched for; one seen a moment ago that is not found anew is followed
/// on from the frame it was last seen in, for up to <see cref="RecoverFrames"/> frames.
/// </summary>
public sealed class FrameTracker : IDisposable
{
    private readonly TargetDetector _detector = new();
    private readonly TargetFollower _follower = new();
    /// <summary>Frames after its last sighting in which a lost sheet is still looked for where it was.</summary>
    public const int RecoverFrames = 15;

    /// <summary>Where each target was last seen: its corners, how many frames ago, and (once lost) that frame.</summary>
    private sealed class LastSeen(Point2f[] corners)
    {
        public Point2f[] Corners = corners;
        public int Age;
        public readonly Mat Frame = new();
    }

    private readonly Dictionary<int, LastSeen> _lastSeen = new();
    private readonly List<int> _gone = new();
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
                var last = continues ? _lastSeen.GetValueOrDefault(id) : null;
                var seen = last is { Age: 0 } ? _follower.Follow(model, _previous, _grey, last.Corners, camera) : Detection.None;
                if (!seen.HasPose)
                {
                    features ??= _detector.Analyse(_grey);
                    seen = _detector.Detect(model, features, camera);
                }
                // Not found anew: followed on from the frame it was last seen in (lost to a jerk or a passing
                // hand, or too steep or far for the features to find it again).
                if (!seen.HasPose && last is { Age: > 0 }) seen = _follower.Follow(model, last.Frame, _grey, last.Corners, camera);
                detections[id] = seen;
            }
            Remember(detections, continues);
            return (detections, features?.CentreCount ?? _detector.CountCentre(_grey));
        }
        finally { features?.Dispose(); }
    }

    /// <summary>Keeps where each target was seen; a target just lost keeps the frame it was last seen in.</summary>
    private void Remember(Dictionary<int, Detection> detections, bool continues)
    {
        _gone.Clear();
        foreach (var id in _lastSeen.Keys)
            if (!continues || !detections.ContainsKey(id)) _gone.Add(id);
        foreach (var id in _gone) Forget(id, _lastSeen[id]);
        foreach (var (id, seen) in detections)
        {
            var last = _lastSeen.GetValueOrDefault(id);
            if (seen.Corners is { } corners)
            {
                if (last is null) _lastSeen[id] = new LastSeen(corners);
                else (last.Corners, last.Age) = (corners, 0);
            }
            else if (last is not null)
            {
                if (last.Age == 0) _previous.CopyTo(last.Frame);
                if (++last.Age > RecoverFrames) Forget(id, last);
            }
        }
    }

    private void Forget(int id, LastSeen last)
    {
        last.Frame.Dispose();
        _lastSeen.Remove(id);
    }

    public void Dispose()
    {
        foreach (var last in _lastSeen.Values) last.Frame.Dispose();
        _lastSeen.Clear();
        _detector.Dispose();
        _follower.Dispose();
        _grey.Dispose();
        _previous.Dispose();
    }
}
