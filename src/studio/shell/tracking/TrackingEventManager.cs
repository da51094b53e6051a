using Studio.Platform.AR;
using Studio.Platform.Core;

namespace Studio.Shell;

/// <summary>
/// Shows the workspace when the image target is detected or tracked and hides it only when the target has
/// no pose; limited and extended tracked leave it as it is. Until the target is first found the workspace
/// is hidden: a target never seen has no place in the picture, so nothing may float where it is assumed.
/// </summary>
public sealed class TrackingEventManager : Behaviour
{
    /// <summary>The target this component follows; null until registration.</summary>
    public ImageTarget? mTrackableBehaviour;
    /// <summary>The workspace root that is shown and hidden.</summary>
    public SceneObject? target;
    /// <summary>The scene's start event: register when the scene starts.</summary>
    public bool registerOnStart;
    /// <summary>The handler has been registered or called: from then on only it shows and hides the workspace.</summary>
    private bool _handled;
    private ImageTarget? _first;

    protected override void OnStart()
    {
        target?.SetActive(false);
        _first = Scenes.Active.FindFirst<ImageTarget>();
        if (registerOnStart) RegisterTrackableBehaviour();
    }

    // Until the handler is registered (a second in), the workspace already shows on a target found.
    protected override void OnUpdate()
    {
        if (!_handled && target is not null) target.SetActive(FirstImageTarget.ShowsBeforeRegistration(_first, target.ActiveSelf));
    }

    public void RegisterTrackableBehaviour() =>
        StartRoutine(FirstImageTarget.RegisterAfterASecond(OnStatusChanged, t => (mTrackableBehaviour, _handled) = (t, true)));

    private void OnStatusChanged(TrackableStatus previous, TrackableStatus next) => OnTrackableStateChanged((int)previous, (int)next);

    /// <summary>The status handler, with the tracker's numeric codes.</summary>
    public void OnTrackableStateChanged(int previousStatus, int newStatus)
    {
        _handled = true;
        if (newStatus is (int)TrackableStatus.Detected or (int)TrackableStatus.Tracked) OnTrackingFound();
        else OnTrackingLost();
        if (newStatus == (int)TrackableStatus.NoPose) target?.SetActive(false);
    }

    public void OnTrackingFound() => target?.SetActive(true);

    /// <summary>Limited and extended tracked count as lost but leave the workspace as it is.</summary>
    public void OnTrackingLost() { }

    protected override void OnDestroyed() => mTrackableBehaviour?.UnregisterStatusHandler(OnStatusChanged);
}
