using System.Diagnostics;
using OpenCvSharp;
using Studio.Platform.AR.Frames;
using Studio.Platform.Render;

namespace Studio.Platform.AR.Vision;

/// <summary>
/// Tracks on its own thread so the main loop never waits. The main thread posts its newest request each
/// frame (a request not yet started is replaced, never queued) and takes the newest result when there is
/// one; a result nobody took is dropped for a newer one. At most three frames exist at once: the one being
/// made, the one waiting, and the one the main thread holds.
/// </summary>
public sealed class TrackingWorker : IDisposable
{
    private readonly IFrameSource _source;
    private readonly FrameTracker _tracker = new();
    private readonly Dictionary<int, (Texture2D picture, TargetModel model)> _models = new();
    private readonly Thread _thread;
    private readonly object _gate = new();
    /// <summary>Frames given back by results, filled again by the next captures or pictures: at most three are ever in use.</summary>
    private readonly Stack<Mat> _freeFrames = new();
    private const int MaxFreeFrames = 3;
    private TrackingRequest? _request;
    private TrackingResult? _result;
    private long _done;
    private long _tracked;
    private readonly Action<Mat> _release;
    /// <summary>The targets of the frame being tracked with their models (the tracking thread's, kept between frames).</summary>
    private readonly List<(int id, TargetModel model)> _targets = new();
    private readonly List<int> _forgotten = new();
    private string? _failure;
    private volatile bool _stopping;

    public TrackingWorker(IFrameSource source)
    {
        _source = source;
        _release = ReleaseFrame;
        _thread = new Thread(Run) { IsBackground = true, Name = "tracking" };
        _thread.Start();
    }

    public IFrameSource Source => _source;

    /// <summary>Replaces any request not yet started.</summary>
    public void Post(TrackingRequest request)
    {
        lock (_gate)
        {
            if (_request is { Picture: { } replaced } && !ReferenceEquals(replaced, request.Picture)) ReleaseFrame(replaced);
            _request = request;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Frames tracked so far.</summary>
    public long Tracked => Interlocked.Read(ref _tracked);

    /// <summary>True while a request posted waits for the tracking thread to take it.</summary>
    public bool HasWaiting
    {
        get { lock (_gate) return _request is not null; }
    }

    /// <summary>The newest result not taken yet, or null. The caller owns it (and disposes it).</summary>
    public TrackingResult? Take()
    {
        lock (_gate)
        {
            var r = _result;
            _result = null;
            return r;
        }
    }

    /// <summary>The last failure on the tracking thread, once (for the main thread's log).</summary>
    public string? TakeFailure()
    {
        lock (_gate)
        {
            var f = _failure;
            _failure = null;
            return f;
        }
    }

    /// <summary>Waits until the request of <paramref name="sequence"/> (or a later one) has been handled. For tests and benchmarks.</summary>
    public bool WaitFor(long sequence, TimeSpan timeout)
    {
        var deadline = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        lock (_gate)
        {
            while (_done < sequence)
            {
                var left = deadline - Stopwatch.GetTimestamp();
                if (left <= 0 || _stopping) return false;
                Monitor.Wait(_gate, TimeSpan.FromSeconds(left / (double)Stopwatch.Frequency));
            }
            return true;
        }
    }

    private void Run()
    {
        while (true)
        {
            TrackingRequest request;
            lock (_gate)
            {
                while (_request is null && !_stopping) Monitor.Wait(_gate);
                if (_stopping) return;
                request = _request!;
                _request = null;
            }
            TrackingResult? result = null;
            try { result = Track(request); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                lock (_gate) _failure = $"tracking failed: {e.GetType().Name}: {e.Message}";
            }
            lock (_gate)
            {
                if (result is not null)
                {
                    _result?.Dispose();
                    _result = result;
                }
                _done = Math.Max(_done, request.Sequence);
                Monitor.PulseAll(_gate);
            }
        }
    }

    private TrackingResult? Track(TrackingRequest request)
    {
        var frame = request.Picture ?? RentFrame();
        if (request.Picture is null && !_source.Capture(request.Frame, frame))
        {
            ReleaseFrame(frame);
            return null;
        }
        long start = Stopwatch.GetTimestamp();
        var camera = CameraIntrinsics.For(frame.Width, frame.Height, request.Frame.FieldOfView, request.Frame.Aspect, request.Lens);
        _targets.Clear();
        foreach (var t in request.Targets) _targets.Add((t.Id, ModelOf(t)));
        var (detections, centreFeatures) = _tracker.Track(frame, camera, _targets);
        Interlocked.Increment(ref _tracked);
        ForgetModelsBut(request.Targets);
        return new TrackingResult(request.Sequence, request.Frame, frame, centreFeatures, detections, _release)
        {
            TrackingMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds,
        };
    }

    /// <summary>A frame to fill (any thread): one given back by a result, or a new one. Posted, it comes back the same way.</summary>
    public Mat RentFrame()
    {
        lock (_freeFrames) return _freeFrames.Count > 0 ? _freeFrames.Pop() : new Mat();
    }

    /// <summary>Keeps a frame for the next capture (any thread); frees it once the worker is gone or enough are kept.</summary>
    private void ReleaseFrame(Mat frame)
    {
        lock (_freeFrames)
        {
            if (!_stopping && _freeFrames.Count < MaxFreeFrames)
            {
                _freeFrames.Push(frame);
                return;
            }
        }
        frame.Dispose();
    }

    /// <summary>A target's features are computed once, when it is first looked for.</summary>
    private TargetModel ModelOf(TargetSpec target)
    {
        if (_models.TryGetValue(target.Id, out var known) && ReferenceEquals(known.picture, target.Picture)) return known.model;
        known.model?.Dispose();
        var model = TargetModel.Build(target.Picture, target.Size.X, target.Size.Y);
        _models[target.Id] = (target.Picture, model);
        return model;
    }

    private void ForgetModelsBut(IReadOnlyList<TargetSpec> targets)
    {
        if (_models.Count <= targets.Count) return;
        _forgotten.Clear();
        foreach (var id in _models.Keys)
            if (!Looks(targets, id)) _forgotten.Add(id);
        foreach (var id in _forgotten)
        {
            _models[id].model.Dispose();
            _models.Remove(id);
        }
    }

    private static bool Looks(IReadOnlyList<TargetSpec> targets, int id)
    {
        foreach (var t in targets)
            if (t.Id == id) return true;
        return false;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join();
        lock (_freeFrames)
            while (_freeFrames.Count > 0) _freeFrames.Pop().Dispose();
        _request?.Picture?.Dispose();
        _result?.Dispose();
        foreach (var (_, model) in _models.Values) model.Dispose();
        _models.Clear();
        _tracker.Dispose();
        _source.Dispose();
    }
}
