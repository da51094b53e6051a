using Studio.Platform.Core;

namespace Studio.Platform.AR;

/// <summary>
/// Follows the image targets of the active datasets: each frame, while started and while the camera runs,
/// it decides every target's status from the device camera's view and keeps found targets at their place.
/// </summary>
public sealed class ObjectTracker
{
    /// <summary>The dataset of the printed target that ships with the app, loaded and active from the start.</summary>
    public const string PrintedDataSetPath = "Targets/StudioTarget.xml";

    private readonly List<DataSet> _dataSets = new();
    private readonly List<ImageTarget> _attached = new();
    private int _lastId;

    internal ObjectTracker()
    {
        var printed = LoadDataSet(PrintedDataSetPath);
        printed.IsActive = true;
    }

    public bool IsActive { get; private set; }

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

    /// <summary>One frame of tracking.</summary>
    internal void Update(DeviceCamera camera, SyntheticRoom room, bool cameraRunning)
    {
        foreach (var target in _attached.ToArray())
        {
            if (!target.IsActiveAndEnabled) continue;
            bool tracking = IsActive && cameraRunning && target.HasPose && target.DataSet is { IsActive: true };
            var sighting = tracking
                ? TargetSighting.Evaluate(camera, room, target.PosePosition, target.PoseRotation, target.Size)
                : Sighting.None;
            var next = NextStatus(target.Status, sighting, tracking && target.ExtendedTracking);
            // Only when it differs: moving marks everything under the target for re-indexing.
            var t = target.Transform;
            if (next != TrackableStatus.NoPose && (t.Position != target.PosePosition || t.Rotation != target.PoseRotation))
                t.SetPositionAndRotation(target.PosePosition, target.PoseRotation);
            target.ChangeStatus(next);
        }
    }

    /// <summary>Detected on the first frame found after no pose, tracked after that; a lost target reports extended tracked when that is on.</summary>
    public static TrackableStatus NextStatus(TrackableStatus previous, Sighting sighting, bool extendedTracking) => sighting switch
    {
        Sighting.Full => previous == TrackableStatus.NoPose ? TrackableStatus.Detected : TrackableStatus.Tracked,
        Sighting.Limited => TrackableStatus.Limited,
        _ => extendedTracking && previous != TrackableStatus.NoPose ? TrackableStatus.ExtendedTracked : TrackableStatus.NoPose,
    };
}
