/*
 * Checks how two components drive the session's camera: one that keeps continuous focus alive, and
 * one that offers torch, autofocus and restart switches. Each test opens a HeadlessRunner, loads a
 * small scene through Load and steps three frames so the tracker has started before it looks at
 * results. The camera device is reached through ArSession, and its list of focus requests, its
 * current mode and the log serve as evidence.
 */
using Studio.Platform.AR;
using Studio.Platform.Core;
using Studio.Shell;
using Xunit;

namespace Studio.AR.Tests;

public class CameraTests
{
    /// <summary>
    /// The settings component is optional, and without withSettings the second value of the tuple
    /// is null. Tests that ask for no settings therefore discard it.
    /// </summary>
    private static (CameraDeviceMode mode, CameraSettings settings) Load(HeadlessRunner runner, bool withSettings = false)
    {
        CameraDeviceMode mode = null!;
        CameraSettings settings = null!;
        runner.LoadScene("CameraFixture", _ =>
        {
            mode = new SceneObject("CameraMode").AddComponent<CameraDeviceMode>();
            if (withSettings) settings = new SceneObject("CameraSettings").AddComponent<CameraSettings>();
        });
        return (mode, settings);
    }

    [Fact]
    public void Continuous_focus_once_the_tracker_starts_and_again_on_resume_but_pause_does_not_touch_it()
    {
        using var runner = new HeadlessRunner();
        var (mode, _) = Load(runner);
        var camera = ArSession.CameraDevice;

        // Pause and resume before the tracker has started: no focus request at all.
        ArSession.SetPaused(true);
        // No frame has run yet, so the components have not seen the tracker start. A resume at
        // this point must not send a request.
        ArSession.SetPaused(false);
        Assert.Empty(camera.FocusRequests);

        runner.Step(3);
        Assert.True(mode.mTrackerStarted);
        Assert.Equal(new[] { FocusMode.ContinuousAuto }, camera.FocusRequests);

        var mark = Log.Mark();
        runner.Input.SetFocus(false);
        runner.Step();
        Assert.True(ArSession.IsPaused);
        Assert.Single(camera.FocusRequests);
        runner.Input.SetFocus(true);
        runner.Step();
        Assert.Contains("App resumed", Logs.Since(mark));
        // The list grows over the whole test: one entry from the tracker start, still one while
        // paused, and a second from the resume.
        Assert.Equal(new[] { FocusMode.ContinuousAuto, FocusMode.ContinuousAuto }, camera.FocusRequests);
    }

    [Fact]
    public void A_refused_focus_request_is_ignored_by_the_focus_keeper()
    {
        using var runner = new HeadlessRunner();
        // The supported modes must be narrowed before the tracker starts, because the keeper sends
        // its request at that moment. The refusal then leaves the mode at Normal.
        ArSession.CameraDevice.SetSupportedFocusModes(FocusMode.Normal);
        var (mode, _) = Load(runner);
        runner.Step(3);
        Assert.True(mode.mTrackerStarted);
        Assert.Equal(FocusMode.Normal, ArSession.CameraDevice.FocusMode);
    }

    [Fact]
    public void The_torch_is_refused_on_a_desktop_and_recorded_as_off()
    {
        using var runner = new HeadlessRunner();
        var (_, settings) = Load(runner, withSettings: true);
        runner.Step(3);
        var mark = Log.Mark();
        settings.SwitchFlashTorch(true);
        Assert.False(settings.IsFlashTorchEnabled());
        settings.SwitchFlashTorch(false);
        // The whole list is compared, so an extra log line would fail the test as well. Only
        // switching on is refused; switching off succeeds and logs its own message.
        Assert.Equal(new[] { "Failed to set the flash torch True", "Successfully turned flash False" }, Logs.Since(mark));
    }

    [Fact]
    public void Autofocus_switch_falls_back_to_normal_focus_when_refused()
    {
        using var runner = new HeadlessRunner();
        var (_, settings) = Load(runner, withSettings: true);
        runner.Step(3);
        Assert.True(settings.mTrackerStarted);
        Assert.Equal(FocusMode.ContinuousAuto, ArSession.CameraDevice.FocusMode);

        // Continuous focus is already active when support for it is withdrawn, so the fallback to
        // Normal comes from the new request made by SwitchAutofocus.
        ArSession.CameraDevice.SetSupportedFocusModes(FocusMode.Normal, FocusMode.TriggerAuto);
        var mark = Log.Mark();
        Assert.False(settings.SwitchAutofocus(true));
        Assert.Contains("Failed to enable continuous autofocus, switching to normal focus mode", Logs.Since(mark));
        Assert.Equal(FocusMode.Normal, ArSession.CameraDevice.FocusMode);

        // Switching off also returns false, as the refused switch-on did. The result tells whether
        // autofocus is on, not whether the call worked; the log line tells the two cases apart.
        Assert.False(settings.SwitchAutofocus(false));
        Assert.Contains("Disabling continuous autofocus (enabling normal focus mode).", Logs.Since(mark));
    }

    [Fact]
    public void Trigger_focus_returns_to_the_chosen_mode_after_one_and_a_half_seconds()
    {
        using var runner = new HeadlessRunner();
        var (_, settings) = Load(runner, withSettings: true);
        runner.Step(3);
        settings.TriggerAutofocusEvent();
        Assert.Equal(FocusMode.TriggerAuto, ArSession.CameraDevice.FocusMode);
        // The two advances bracket the delay: at 1.4 s the trigger mode must still hold, and at
        // 1.4 + 0.2 = 1.6 s the earlier mode must be back.
        runner.Advance(1.4f);
        Assert.Equal(FocusMode.TriggerAuto, ArSession.CameraDevice.FocusMode);
        runner.Advance(0.2f);
        Assert.Equal(FocusMode.ContinuousAuto, ArSession.CameraDevice.FocusMode);
    }

    [Fact]
    public void Pausing_clears_the_torch_flag_and_resuming_restores_focus()
    {
        using var runner = new HeadlessRunner();
        var (_, settings) = Load(runner, withSettings: true);
        runner.Step(3);
        // The flag is set by hand because the desktop camera refuses the torch, so
        // SwitchFlashTorch could not turn it on here.
        settings.mFlashTorchEnabled = true;
        settings.OnPaused(true);
        Assert.False(settings.mFlashTorchEnabled);
        // Forcing Normal first makes the check meaningful: ContinuousAuto can then only have come
        // from the resume call.
        ArSession.CameraDevice.SetFocusMode(FocusMode.Normal);
        settings.OnPaused(false);
        Assert.Equal(FocusMode.ContinuousAuto, ArSession.CameraDevice.FocusMode);
    }

    [Fact]
    public void Restarting_the_camera_stops_and_starts_camera_and_tracker()
    {
        using var runner = new HeadlessRunner();
        var (_, settings) = Load(runner, withSettings: true);
        runner.Step(3);
        Assert.True(settings.RestartCamera());
        Assert.True(ArSession.CameraDevice.IsRunning);
        Assert.True(ArSession.Tracker.IsActive);
    }
}
