using Studio.Platform.AR;
using Studio.Platform.Core;

namespace Studio.Painting;

/// <summary>Starts the painting flow the first time the scene's image target is found.</summary>
public sealed class PaintingStart : Behaviour
{
    public ImageTarget? target;
    public bool registered;

    protected override void OnUpdate()
    {
        if (registered || target is null || GameManager.s_Instance is not { } manager) return;
        if (target.Status is TrackableStatus.Detected or TrackableStatus.Tracked or TrackableStatus.ExtendedTracked)
        {
            registered = true;
            manager.RegisterTrackableBehaviour();
        }
    }
}
