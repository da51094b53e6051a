using Studio.Platform.Core;

namespace Studio.Platform.AR;

/// <summary>
/// A set of targets on the object tracker, tracked only while active. Datasets made at run time (for
/// user-defined targets) have an empty path; printed ones carry the path they were loaded from.
/// </summary>
public sealed class DataSet
{
    private readonly List<ImageTarget> _trackables = new();
    private readonly ObjectTracker _tracker;

    internal DataSet(ObjectTracker tracker, string path)
    {
        _tracker = tracker;
        Path = path;
    }

    public string Path { get; }
    public bool IsActive { get; internal set; }
    public IReadOnlyList<ImageTarget> Trackables => _trackables;
    public int Count => _trackables.Count;

    /// <summary>How many targets the dataset can hold.</summary>
    public int TrackableLimit { get; set; } = 100;

    public bool HasReachedTrackableLimit() => _trackables.Count >= TrackableLimit;

    public bool Contains(ImageTarget target) => _trackables.Contains(target);

    /// <summary>
    /// Makes a target from a builder's source, on <paramref name="sceneObject"/> (its image target, or a new
    /// one), at the source's place. Refused (null) while the dataset is active or full.
    /// </summary>
    public ImageTarget? CreateTrackable(TrackableSource source, SceneObject sceneObject)
    {
        if (IsActive) { Log.Warning($"Cannot add target '{source.TargetName}': its dataset is active"); return null; }
        if (HasReachedTrackableLimit()) { Log.Warning($"Cannot add target '{source.TargetName}': the dataset is full ({TrackableLimit})"); return null; }
        var target = sceneObject.GetComponent<ImageTarget>() ?? sceneObject.AddComponent<ImageTarget>();
        target.DataSet?.Forget(target);
        target.Kind = ImageTargetKind.UserDefined;
        target.TrackableName = source.TargetName;
        target.Size = new(source.Width, source.Height);
        target.Picture = source.Picture;
        target.Status = TrackableStatus.NoPose;
        Add(target);
        target.SetPose(source.Position, source.Rotation);
        return target;
    }

    /// <summary>Removes a target, and its scene object with it when asked.</summary>
    public bool Destroy(ImageTarget target, bool destroySceneObject)
    {
        if (!_trackables.Remove(target)) return false;
        target.DataSet = null;
        if (destroySceneObject) target.SceneObject.Destroy();
        return true;
    }

    internal void Add(ImageTarget target)
    {
        target.DataSet = this;
        target.Id = _tracker.NextTrackableId();
        _trackables.Add(target);
    }

    internal void Forget(ImageTarget target)
    {
        _trackables.Remove(target);
        if (target.DataSet == this) target.DataSet = null;
    }

    public override string ToString() => Path.Length == 0 ? "(run-time dataset)" : Path;
}
