using System.Numerics;
using OpenCvSharp;
using Studio.Platform.AR.Frames;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Platform.AR.Vision;

/// <summary>
/// The main thread's side of tracking from pixels: each frame it posts the device camera and the targets
/// to look for, and when a tracked frame has come back, turns its detections into world poses (the frame's
/// camera pose and the pose seen from it) and keeps that frame for the backdrop and for new targets.
/// </summary>
internal sealed class VisionTracking : IDisposable
{
    private readonly TrackingWorker _worker;
    private readonly Dictionary<int, PoseSmoother> _smoothers = new();
    private long _sequence;
    private Texture2D? _backdrop;
    private long _backdropSequence = -1;

    public VisionTracking(IFrameSource source) => _worker = new TrackingWorker(source);

    public IFrameSource Source => _worker.Source;
    /// <summary>The newest tracked frame the main thread holds, if any has come back yet.</summary>
    public TrackingResult? Current { get; private set; }
    /// <summary>How many tracked frames the main thread has taken.</summary>
    public int Taken { get; private set; }
    /// <summary>The request posted last.</summary>
    public long Sequence => _sequence;

    /// <summary>
    /// The camera that draws the room into a texture on the GPU for the frames (where there is a window), or
    /// null: then the frame source makes each frame on the tracking thread.
    /// </summary>
    public Camera? FrameCamera { get; set; }

    /// <summary>The real camera's lens (calibrated, or from its field of view), or null for a plain pinhole.</summary>
    public CameraLens? Lens { get; set; }
    private int _postedDrawing = -1;

    // What was asked for last, to tell a picture already tracked.
    private FrameRequest _postedFrame;
    private CameraLens? _postedLens;
    private TargetSpec[] _postedTargets = [];
    /// <summary>Set by this frame's <see cref="Post"/>: the picture of now is the one posted last, for the same targets.</summary>
    private bool _still;
    private double _stillTime;
    /// <summary>The frame the result taken last stands for: its request, at the time it was last seen.</summary>
    private FrameRequest _frame;

    /// <summary>Frames the tracking thread has tracked.</summary>
    public long Tracked => _worker.Tracked;

    /// <summary>
    /// Asks for the frame of now: the room the frame camera drew last (with the pose it drew it from; the
    /// picture arrives a drawing late), once per drawing; else what the device camera sees, from the frame source.
    /// A picture already tracked for the same targets (the room seen from where it was last) is not posted again:
    /// its result stands, taken again at the time of now (<see cref="TakeNew"/>).
    /// </summary>
    public void Post(DeviceCamera camera, double time, IReadOnlyList<TargetSpec> targets)
    {
        _still = false;
        if (FrameCamera is { IsActiveAndEnabled: true, TargetTexture: { } texture } gpu)
        {
            bool drawn = gpu.TargetFrame >= 0 && gpu.TargetFrame != _postedDrawing;
            // The camera drew nothing new as its picture would have been the one it holds, already posted.
            bool same = !drawn && gpu.TargetUnchanged && _postedDrawing >= 0 && gpu.TargetFrame == _postedDrawing;
            if (same && SameTargets(targets)) StandStill(time);
            else if (drawn || same)
            {
                _postedDrawing = gpu.TargetFrame;
                var pose = gpu.TargetPose;
                var frame = new FrameRequest(pose.Position, pose.Rotation, pose.FieldOfView, texture.Width / (float)texture.Height, time);
                var picture = _worker.RentFrame();
                FrameTexture.ToFrame(texture, picture);
                Send(frame, targets, picture);
            }
            // The room is drawn again only once the tracking thread has taken the picture posted last: the
            // frame then costs little more than the view while tracking runs at the thread's own rate.
            gpu.TargetPaused = _worker.HasWaiting;
            return;
        }
        var request = FrameRequest.From(camera, time);
        if (_sequence > 0 && Source.PictureFollowsPose && SamePicture(request, _postedFrame) && ReferenceEquals(Lens, _postedLens) && SameTargets(targets))
            StandStill(time);
        else Send(request, targets, null);
    }

    private void Send(in FrameRequest frame, IReadOnlyList<TargetSpec> targets, Mat? picture)
    {
        if (!SameTargets(targets)) _postedTargets = targets.Count == 0 ? [] : [.. targets];
        (_postedFrame, _postedLens) = (frame, Lens);
        _worker.Post(new TrackingRequest(++_sequence, frame, _postedTargets, picture, Lens));
    }

    private void StandStill(double time) => (_still, _stillTime) = (true, time);

    private static bool SamePicture(in FrameRequest a, in FrameRequest b) =>
        a.Position == b.Position && a.Rotation == b.Rotation && a.FieldOfView == b.FieldOfView && a.Aspect == b.Aspect;

    private bool SameTargets(IReadOnlyList<TargetSpec> targets)
    {
        if (targets.Count != _postedTargets.Length) return false;
        for (int i = 0; i < targets.Count; i++)
            if (targets[i] != _postedTargets[i]) return false;
        return true;
    }

    /// <summary>
    /// The newest result if one has come back since the last call (the previous one is released); while the
    /// picture of now is the one it was tracked in, that result again, as a frame of now (<see cref="WorldPose"/>).
    /// </summary>
    public TrackingResult? TakeNew()
    {
        if (_worker.TakeFailure() is { } failure) Log.Error(failure);
        bool still = _still;
        _still = false;
        var next = _worker.Take();
        if (next is null)
        {
            // What the tracker would find in the same picture again: the same, seen now.
            if (!still || Current is not { } current || current.Sequence != _sequence) return null;
            _frame = _frame with { Time = _stillTime };
            return current;
        }
        Current?.Dispose();
        Current = next;
        _frame = next.Request;
        Taken++;
        return next;
    }

    /// <summary>Waits for the request posted last. For tests and benchmarks; the app never waits.</summary>
    public bool WaitForLatest(TimeSpan timeout) => _worker.WaitFor(_sequence, timeout);

    /// <summary>
    /// The world pose of a detection in the result taken last, seen from the camera pose its frame was taken
    /// at, smoothed per target.
    /// </summary>
    public (Vector3 position, Quaternion rotation) WorldPose(int targetId, in Detection detection, float sheetWidth)
    {
        var frame = _frame;
        var position = frame.Position + Vector3.Transform(detection.Position, frame.Rotation);
        var rotation = Quaternion.Normalize(frame.Rotation * detection.Rotation);
        if (!_smoothers.TryGetValue(targetId, out var smoother)) _smoothers[targetId] = smoother = new PoseSmoother();
        smoother.Add(position, rotation, sheetWidth, frame.Time);
        return (smoother.Position, smoother.Rotation);
    }

    /// <summary>A lost target starts afresh when found again, not blended with where it was.</summary>
    public void Lost(int targetId)
    {
        if (_smoothers.TryGetValue(targetId, out var s)) s.Reset();
    }

    /// <summary>The current frame as a texture for the backdrop (one texture, refilled when a new frame came).</summary>
    public Texture2D? BackdropTexture()
    {
        if (Current is not { } result || result.Sequence == _backdropSequence) return _backdrop;
        _backdropSequence = result.Sequence;
        var frame = result.Frame;
        if (_backdrop is null || _backdrop.Width != frame.Width || _backdrop.Height != frame.Height)
            _backdrop = new Texture2D(frame.Width, frame.Height, TextureFormat.RGB24, "camera frame");
        FrameTexture.CopyInto(frame, _backdrop);
        return _backdrop;
    }

    public void Dispose()
    {
        _worker.Dispose();
        Current?.Dispose();
        Current = null;
    }
}
