using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Platform.AR;

public enum ImageTargetKind
{
    /// <summary>The printed sheet that lies in the room; it belongs to a dataset loaded by path.</summary>
    Printed,
    /// <summary>Made by the target builder from a camera frame; a user-defined target without a source (a template) is never tracked.</summary>
    UserDefined,
}

/// <summary>
/// An image target in the scene. The tracker decides its <see cref="Status"/> each frame from what the
/// device camera sees and calls the registered status handlers with (previous, new) on every change.
/// While it has a pose the tracker keeps its scene object at the target's place, so anything placed under
/// it stays on the sheet.
/// </summary>
public sealed class ImageTarget : Component
{
    // A clone starts untracked, with no handlers: a template's registrations are not the copy's.
    [NotCloned] private Listeners<TrackableStatus, TrackableStatus> _statusHandlers = new();

    public string TrackableName { get; set; } = TargetArt.DefaultName;
    /// <summary>Width (local x) and height (local z) in world units.</summary>
    public Vector2 Size { get; set; } = new(SyntheticRoom.TargetWidth, SyntheticRoom.TargetHeight);
    public ImageTargetKind Kind { get; set; } = ImageTargetKind.Printed;
    /// <summary>For printed targets: the dataset that holds it.</summary>
    public string DataSetPath { get; set; } = ObjectTracker.PrintedDataSetPath;

    /// <summary>Keep reporting a pose from the device's own motion when the target leaves the view.</summary>
    public bool ExtendedTracking { get; set; }

    [field: NotCloned] public TrackableStatus Status { get; internal set; }
    /// <summary>Unique per engine, increasing in creation order (0: not in a dataset yet).</summary>
    [field: NotCloned] public int Id { get; internal set; }
    [field: NotCloned] public DataSet? DataSet { get; internal set; }

    /// <summary>Where the target really lies in the room, once known.</summary>
    [field: NotCloned] internal bool HasPose { get; set; }
    [field: NotCloned] internal Vector3 PosePosition { get; set; }
    [field: NotCloned] internal Quaternion PoseRotation { get; set; } = Quaternion.Identity;
    /// <summary>What the target looks like, for tracking from frames (the printed target's art when null).</summary>
    [field: NotCloned] public Texture2D? Picture { get; internal set; }

    public int StatusHandlerCount => _statusHandlers.Count;

    /// <summary>
    /// Adds a status handler. A target that already has a pose reports it at once, as a change from no pose,
    /// so a handler registered late still learns what everyone else already knows.
    /// </summary>
    public void RegisterStatusHandler(Action<TrackableStatus, TrackableStatus> handler)
    {
        _statusHandlers.Add(handler);
        if (Status == TrackableStatus.NoPose) return;
        try { handler(TrackableStatus.NoPose, Status); }
        catch (Exception e) { Log.Error($"A status handler of target '{TrackableName}' failed: {e}"); }
    }
    public void UnregisterStatusHandler(Action<TrackableStatus, TrackableStatus> handler) => _statusHandlers.Remove(handler);

    internal void SetPose(Vector3 position, Quaternion rotation)
    {
        HasPose = true;
        PosePosition = position;
        PoseRotation = rotation;
        Transform.SetPositionAndRotation(position, rotation);
    }

    internal void ChangeStatus(TrackableStatus next)
    {
        var previous = Status;
        if (previous == next) return;
        Status = next;
        try { _statusHandlers.Invoke(previous, next); }
        catch (Exception e) { Log.Error($"A status handler of target '{TrackableName}' failed: {e}"); }
    }

    protected override void OnEnabled() => ArSession.Tracker.Attach(this);
    protected override void OnDisabled() => ArSession.Tracker.Detach(this);
    protected override void OnDestroyed() => DataSet?.Forget(this);
}
