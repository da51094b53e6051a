/*
 * Passes torch, focus and restart requests to the session's camera device and remembers the torch
 * state and the focus choice. RestoreOriginalFocusMode and OnPaused use the remembered choice to
 * put the focus mode back after a single focus run or a resume. The session callbacks are
 * registered in OnStart and removed in OnDestroyed, and a resume restores the focus only once the
 * tracker has started.
 */
using Studio.Platform.AR;
using Studio.Platform.Core;

namespace Studio.Shell;

/// <summary>Switches for the torch, the focus mode and a camera restart, for binding to controls.</summary>
public sealed class CameraSettings : Behaviour
{
    public bool mTrackerStarted;
    public bool mAutofocusEnabled = true;
    public bool mFlashTorchEnabled;

    private static CameraDevice Camera => ArSession.CameraDevice;

    protected override void OnStart()
    {
        ArSession.RegisterTrackerStarted(OnTrackerStarted);
        ArSession.RegisterPauseCallback(OnPaused);
    }

    protected override void OnDestroyed()
    {
        ArSession.UnregisterTrackerStarted(OnTrackerStarted);
        ArSession.UnregisterPauseCallback(OnPaused);
    }

    public bool IsFlashTorchEnabled() => mFlashTorchEnabled;

    public void SwitchFlashTorch(bool ON)
    {
        // The flag follows the device's answer, so a refused request to turn the torch on is
        // recorded as off.
        if (Camera.SetFlashTorchMode(ON))
        {
            Log.Info("Successfully turned flash " + ON);
            mFlashTorchEnabled = ON;
        }
        else
        {
            Log.Info("Failed to set the flash torch " + ON);
            mFlashTorchEnabled = false;
        }
    }

    public bool IsAutofocusEnabled() => mAutofocusEnabled;

    public bool SwitchAutofocus(bool ON)
    {
        if (ON)
        {
            if (Camera.SetFocusMode(FocusMode.ContinuousAuto))
            {
                Log.Info("Successfully enabled continuous autofocus.");
                mAutofocusEnabled = true;
            }
            else
            {
                Log.Info("Failed to enable continuous autofocus, switching to normal focus mode");
                mAutofocusEnabled = false;
                // The fallback keeps the device in a known mode, and the caller learns of the
                // refusal from the false returned below.
                Camera.SetFocusMode(FocusMode.Normal);
            }
        }
        else
        {
            Log.Info("Disabling continuous autofocus (enabling normal focus mode).");
            mAutofocusEnabled = false;
            Camera.SetFocusMode(FocusMode.Normal);
        }
        return mAutofocusEnabled;
    }

    public void TriggerAutofocusEvent()
    {
        // The remembered choice is left alone here, so the routine can return to it.
        Camera.SetFocusMode(FocusMode.TriggerAuto);
        StartRoutine(RestoreOriginalFocusMode());
    }

    private IEnumerator<Wait> RestoreOriginalFocusMode()
    {
        yield return Wait.Seconds(1.5f);
        // The flag is read after the wait, so a switch made during those 1.5 seconds decides the
        // mode.
        Camera.SetFocusMode(mAutofocusEnabled ? FocusMode.ContinuousAuto : FocusMode.Normal);
    }

    public bool RestartCamera()
    {
        var tracker = ArSession.Tracker;
        // The tracker stops before the camera and starts after it. If the camera fails to come
        // back, the method returns with the tracker still stopped.
        tracker?.Stop();
        Camera.Stop();
        Camera.Deinit();
        if (!Camera.Init() || !Camera.Start())
        {
            Log.Info("Failed to start the camera.");
            return false;
        }
        if (tracker is not null && !tracker.Start())
        {
            Log.Info("Failed to restart the Object Tracker.");
            return false;
        }
        return true;
    }

    public void OnTrackerStarted()
    {
        mTrackerStarted = true;
        // Each tracker start asks for continuous focus again, whatever was chosen before.
        SwitchAutofocus(true);
    }

    public void OnPaused(bool paused)
    {
        if (!paused && mTrackerStarted)
            Camera.SetFocusMode(mAutofocusEnabled ? FocusMode.ContinuousAuto : FocusMode.Normal);
        else
            mFlashTorchEnabled = false;
    }
}
