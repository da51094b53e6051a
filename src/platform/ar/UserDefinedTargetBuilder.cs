using System.Numerics;
using Studio.Platform.AR.Vision;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Platform.AR;

/// <summary>
/// Builds image targets from the camera picture. Once the tracker has started it tells its handlers it is
/// ready; while scanning it rates the picture a few times a second and reports each change of quality; a
/// build asked for makes, on the next frame, a source where the view's centre meets the room, then stops
/// scanning until told to start again.
/// </summary>
public sealed class UserDefinedTargetBuilder : Component
{
    [NotCloned] private readonly List<IUserDefinedTargetEventHandler> _handlers = new();
    [NotCloned] private bool _ready;
    [NotCloned] private float _untilNextRating;
    [NotCloned] private (string name, float width)? _pendingBuild;

    /// <summary>Start scanning as soon as the builder is ready.</summary>
    public bool StartScanningAutomatically { get; set; } = true;
    /// <summary>Seconds between two ratings of the picture.</summary>
    public float RatingInterval { get; set; } = 0.2f;
    /// <summary>Height over width of the targets built.</summary>
    public float TargetAspect { get; set; } = 0.75f;

    [field: NotCloned] public bool IsScanning { get; private set; }
    [field: NotCloned] public FrameQuality FrameQuality { get; private set; } = FrameQuality.None;

    public void RegisterEventHandler(IUserDefinedTargetEventHandler handler)
    {
        if (_handlers.Contains(handler)) return;
        _handlers.Add(handler);
        if (_ready) handler.OnInitialized();
    }

    public bool UnregisterEventHandler(IUserDefinedTargetEventHandler handler) => _handlers.Remove(handler);

    public void StartScanning()
    {
        if (IsScanning) return;
        IsScanning = true;
        _untilNextRating = 0f;
    }

    public void StopScanning()
    {
        if (!IsScanning) return;
        IsScanning = false;
        Report(FrameQuality.None);
    }

    /// <summary>Asks for a target named <paramref name="targetName"/>, <paramref name="width"/> units wide, from the next frame. Refused unless scanning.</summary>
    public bool BuildNewTarget(string targetName, float width)
    {
        if (!IsScanning) { Log.Warning($"Cannot build target '{targetName}': the builder is not scanning"); return false; }
        if (!(width > 0f)) { Log.Warning($"Cannot build target '{targetName}': width {width} is not positive"); return false; }
        _pendingBuild = (targetName, width);
        return true;
    }

    protected override void OnUpdate()
    {
        if (!_ready)
        {
            if (!ArSession.IsStarted) return;
            _ready = true;
            foreach (var h in _handlers.ToArray()) h.OnInitialized();
            if (StartScanningAutomatically) StartScanning();
        }
        if (_pendingBuild is { } build)
        {
            _pendingBuild = null;
            Build(build.name, build.width);
            return;
        }
        if (!IsScanning) return;
        _untilNextRating -= Time.Delta;
        if (_untilNextRating > 0f) return;
        _untilNextRating = RatingInterval;
        Report(ArSession.RateFrame());
    }

    private void Report(FrameQuality quality)
    {
        if (quality == FrameQuality) return;
        FrameQuality = quality;
        foreach (var h in _handlers.ToArray()) h.OnFrameQualityChanged(quality);
    }

    private void Build(string name, float width)
    {
        var source = ArSession.Tracker.Vision is { } vision ? FrameTargetSource.FromFrame(vision.Current, name, width, TargetAspect) : FromRoom(name, width);
        if (source is null) return;
        StopScanning();
        Log.Info($"Built target source '{name}' at {source.Position}");
        foreach (var h in _handlers.ToArray()) h.OnNewTrackableSource(source);
    }

    /// <summary>The geometric tracker's source: where the view's centre meets the room, with the picture's central patch.</summary>
    private TrackableSource? FromRoom(string name, float width)
    {
        var camera = ArSession.DeviceCamera;
        if (!ArSession.Room.Raycast(camera.Position, camera.Forward, 200f, out var hit))
        {
            Log.Warning($"Cannot build target '{name}': nothing under the centre of the view");
            return null;
        }
        var normal = hit.Normal;
        // The picture's top edge becomes the target's top edge (its +z).
        var forward = camera.Up - normal * Vector3.Dot(camera.Up, normal);
        if (forward.LengthSquared() < 1e-6f) forward = camera.Forward - normal * Vector3.Dot(camera.Forward, normal);
        var rotation = MathEx.LookRotation(Vector3.Normalize(forward), normal);
        return new TrackableSource(name, hit.Point + normal * 0.01f, rotation, width, width * TargetAspect, CentrePatch());
    }

    private static Texture2D CentrePatch()
    {
        var full = ArSession.CapturePicture(320, 180);
        int w = full.Width / 2, h = full.Height / 2;
        var patch = new Texture2D(w, h, "target source");
        for (int y = 0; y < h; y++)
            Array.Copy(full.Pixels, ((y + h / 2) * full.Width + w / 2) * 4, patch.Pixels, y * w * 4, w * 4);
        patch.Apply();
        return patch;
    }
}
