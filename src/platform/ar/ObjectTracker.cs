using Studio.Platform.AR.Vision;
using Studio.Platform.Core;

namespace Studio.Platform.AR;

/// <summary>
/// Follows the image targets of the active datasets: each frame, while started and while the camera runs,
/// it decides every target's status and keeps found targets at their place. The geometric tracker judges
/// from the device camera's known pose; the vision tracker from the camera frames, on its own thread, so
/// its statuses change when a tracked frame comes back.
/// </summary>
public sealed class ObjectTracker
{
    /// <summary>The dataset of the printed target that ships with the app, loaded and active from the start.</summary>
    public const string PrintedDataSetPath = "Targets/StudioTarget.xml";

    private readonly List<DataSet> _dataSets = new();
    private readonly List<ImageTarget> _attached = new();
    // Kept between frames: the targets walked this frame (a status handler may attach or detach one) and those looked for.
    private readonly List<ImageTarget> _walked = new();
    private readonly List<TargetSpec> _looking = new();
    private int _lastId;

    internal ObjectTracker()
    {
        var printed = LoadDataSet(PrintedDataSetPath);
        printed.IsActive = true;
    }

    public bool IsActive { get; private set; }

    /// <summary>Tracking from the camera frames, or null for the geometric tracker.</summary>
    internal VisionTracking? Vision { get; set; }

    public TrackerKind Kind => Vision is null ? TrackerKind.Geometric : TrackerKind.Vision;

    public IReadOnlyList<DataSet> GetDataSets() => _dataSets;

    public IEnumerable<DataSet> GetActiveDataSets() => _dataSets.Where(d => d.IsActive);

    public DataSet CreateDataSet()
    {
        var ds = new DataSet(this, "");
        _dataSets.Add(ds);
        return ds;
    }

    /// <summary>The dataset stored at a path (made on first use; our printed targets are defined in code).</summary>
    public DataSet LoadDataSet(string path)
    {
        var ds = _dataSets.FirstOrDefault(d => d.Path == path);
        if (ds is not null) return ds;
        ds = new DataSet(this, path);
        _dataSets.Add(ds);
        return ds;
    }

    public bool ActivateDataSet(DataSet dataSet)
    {
        if (!_dataSets.Contains(dataSet)) { Log.Warning($"Cannot activate unknown dataset {dataSet}"); return false; }
        dataSet.IsActive = true;
        return true;
    }

    public bool DeactivateDataSet(DataSet dataSet)
    {
        if (!_dataSets.Contains(dataSet)) { Log.Warning($"Cannot deactivate unknown dataset {dataSet}"); return false; }
        dataSet.IsActive = false;
        return true;
    }

    /// <summary>Removes an inactive dataset, and its targets' scene objects when asked.</summary>
    public bool DestroyDataSet(DataSet dataSet, bool destroyTrackables)
    {
        if (dataSet.IsActive) { Log.Warning($"Cannot destroy dataset {dataSet} while it is active"); return false; }
        if (!_dataSets.Remove(dataSet)) return false;
        foreach (var t in dataSet.Trackables.ToArray()) dataSet.Destroy(t, destroyTrackables);
        return true;
    }

    public bool Start()
    {
        IsActive = true;
        return true;
    }

    public void Stop() => IsActive = false;

    internal int NextTrackableId() => ++_lastId;

    internal void Attach(ImageTarget target)
    {
        if (!_attached.Contains(target)) _attached.Add(target);
        if (target.Kind != ImageTargetKind.Printed || target.DataSet is not null) return;
        var room = ArSession.Room;
        LoadDataSet(target.DataSetPath).Add(target);
        target.Size = room.TargetSize;
        target.SetPose(room.TargetPosition, room.TargetRotation);
    }

    internal void Detach(ImageTarget target) => _attached.Remove(target);

    internal bool HasTargets => _attached.Count > 0;

    /// <summary>True while some target is seen in the picture now (not only kept by extended tracking).</summary>
    internal bool SeesAnyTarget =>
        _attached.Any(t => t.IsActiveAndEnabled && t.Status is TrackableStatus.Detected or TrackableStatus.Tracked or TrackableStatus.Limited);

    /// <summary>One frame of tracking.</summary>
    internal void Update(DeviceCamera camera, SyntheticRoom room, bool cameraRunning)
    {
        if (Vision is { } vision) { UpdateFromFrames(vision, camera, cameraRunning); return; }
        foreach (var target in Walked())
        {
            if (!target.IsActiveAndEnabled) continue;
            bool tracking = IsActive && cameraRunning && target.HasPose && target.DataSet is { IsActive: true };
            var sighting = tracking
                ? TargetSighting.Evaluate(camera, room, target.PosePosition, target.PoseRotation, target.Size)
                : Sighting.None;
            Apply(target, NextStatus(target.Status, sighting, tracking && target.ExtendedTracking));
        }
    }

    private void UpdateFromFrames(VisionTracking vision, DeviceCamera camera, bool cameraRunning)
    {
        var looking = _looking;
        looking.Clear();
        foreach (var target in _attached)
            if (IsActive && cameraRunning && Trackable(target) is { } picture)
                looking.Add(new TargetSpec(target.Id, picture, target.Size));
        // Frames keep coming while the camera runs: they are the backdrop and the builder's picture too.
        if (cameraRunning) vision.Post(camera, Time.ElapsedPrecise, looking);

        var result = vision.TakeNew();
        foreach (var target in Walked())
        {
            if (!target.IsActiveAndEnabled) continue;
            if (!LooksFor(target.Id))
            {
                vision.Lost(target.Id);
                Apply(target, TrackableStatus.NoPose);
                continue;
            }
            // Statuses hold between tracked frames.
            if (result is null) continue;
            var seen = result.For(target.Id);
            if (seen.HasPose)
            {
                var (position, rotation) = vision.WorldPose(target.Id, seen, target.Size.X);
                target.HasPose = true;
                target.PosePosition = position;
                target.PoseRotation = rotation;
            }
            else vision.Lost(target.Id);
            var next = NextStatus(target.Status, seen.Sighting, target.ExtendedTracking && target.HasPose);
            // Found and lost are worth a line when tracking a real picture (not every limited/tracked flicker).
            if (target.Status == TrackableStatus.NoPose && next != TrackableStatus.NoPose) Log.Info($"Target '{target.TrackableName}' found in the camera frames ({seen.Inliers} matches)");
            else if (next == TrackableStatus.NoPose && target.Status != TrackableStatus.NoPose) Log.Info($"Target '{target.TrackableName}' lost");
            Apply(target, next);
        }
    }

    /// <summary>The attached targets as they are now, to walk while status handlers may change them.</summary>
    private List<ImageTarget> Walked()
    {
        _walked.Clear();
        _walked.AddRange(_attached);
        return _walked;
    }

    private bool LooksFor(int id)
    {
        foreach (var t in _looking)
            if (t.Id == id) return true;
        return false;
    }

    /// <summary>The picture to look for when a target can be tracked now, else null.</summary>
    private static Render.Texture2D? Trackable(ImageTarget target)
    {
        if (!target.IsActiveAndEnabled || target.DataSet is not { IsActive: true } || target.Id == 0) return null;
        return target.Picture ?? (target.Kind == ImageTargetKind.Printed ? TargetArt.Texture : null);
    }

    private static void Apply(ImageTarget target, TrackableStatus next)
    {
        // Only when it differs: moving marks everything under the target for re-indexing.
        var t = target.Transform;
        if (next != TrackableStatus.NoPose && (t.Position != target.PosePosition || t.Rotation != target.PoseRotation))
            t.SetPositionAndRotation(target.PosePosition, target.PoseRotation);
        target.ChangeStatus(next);
    }

    /// <summary>Detected on the first frame found after no pose, tracked after that; a lost target reports extended tracked when that is on.</summary>
    public static TrackableStatus NextStatus(TrackableStatus previous, Sighting sighting, bool extendedTracking) => sighting switch
    {
        Sighting.Full => previous == TrackableStatus.NoPose ? TrackableStatus.Detected : TrackableStatus.Tracked,
        Sighting.Limited => TrackableStatus.Limited,
        _ => extendedTracking && previous != TrackableStatus.NoPose ? TrackableStatus.ExtendedTracked : TrackableStatus.NoPose,
    };
}
