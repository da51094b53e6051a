using OpenCvSharp;
using Studio.Platform.AR.Frames;

namespace Studio.Platform.AR.Vision;

/// <summary>
/// One tracked frame: the request it answers (so the camera pose of the frame, not of now), the frame itself
/// (BGR, top row first; the backdrop and new targets are taken from it), the features around its centre and
/// what it showed of each target.
/// </summary>
public sealed class TrackingResult(long sequence, FrameRequest request, Mat frame, int centreFeatures, IReadOnlyDictionary<int, Detection> detections, Action<Mat>? release = null) : IDisposable
{
    public long Sequence { get; } = sequence;
    public FrameRequest Request { get; } = request;
    public Mat Frame { get; } = frame;
    public int CentreFeatures { get; } = centreFeatures;
    public IReadOnlyDictionary<int, Detection> Detections { get; } = detections;
    /// <summary>Milliseconds spent finding features and targets (not capturing the frame).</summary>
    public double TrackingMilliseconds { get; init; }

    public Detection For(int targetId) => Detections.TryGetValue(targetId, out var d) ? d : Detection.None;

    private int _released;

    /// <summary>Gives the frame back to the tracking thread to be filled again (or frees it), once.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _released, 1) != 0) return;
        if (release is null) Frame.Dispose();
        else release(Frame);
    }
}
