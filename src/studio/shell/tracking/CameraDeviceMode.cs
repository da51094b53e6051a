using Studio.Platform.AR;
using Studio.Platform.Core;

namespace Studio.Shell;

/// <summary>Keeps the camera in continuous auto-focus once the tracker has started, and again after each resume.</summary>
public sealed class CameraDeviceMode : Behaviour
{
    public bool mTrackerStarted;

    protected override void OnStart()
    {
        ArSession.RegisterTrackerStarted(OnTrackerStarted);
        ArSession.RegisterPauseCallback(OnApplicationPause);
    }

    public void OnTrackerStarted()
    {
        Log.Info(nameof(OnTrackerStarted));
        mTrackerStarted = true;
        SetAutofocus();
    }

    /// <summary>A refused request changes nothing: the camera keeps its mode.</summary>
    public void SetAutofocus() => ArSession.CameraDevice.SetFocusMode(FocusMode.ContinuousAuto);

    public void OnApplicationPause(bool paused)
    {
        if (paused) return;
        Log.Info("App resumed");
        if (mTrackerStarted) SetAutofocus();
    }

    protected override void OnDestroyed()
    {
        ArSession.UnregisterTrackerStarted(OnTrackerStarted);
        ArSession.UnregisterPauseCallback(OnApplicationPause);
    }
}
