using Studio.Platform.Core;

namespace Studio.Platform.AR;

/// <summary>
/// The camera behind the picture: initialise, start, stop, de-initialise; focus modes; the torch. The
/// device camera has no lamp, so torch requests are refused. Focus requests are refused while the camera
/// does not run, and for modes the camera does not offer.
/// </summary>
public sealed class CameraDevice
{
    private readonly HashSet<FocusMode> _supported = new() { FocusMode.Normal, FocusMode.TriggerAuto, FocusMode.ContinuousAuto };

    public bool IsInitialized { get; private set; }
    public bool IsRunning { get; private set; }
    public FocusMode FocusMode { get; private set; } = FocusMode.Normal;
    public bool HasTorch => false;
    public bool TorchOn { get; private set; }

    /// <summary>Every focus mode asked for, accepted or not, in order (for diagnostics and tests).</summary>
    public List<FocusMode> FocusRequests { get; } = new();

    /// <summary>Which focus modes the camera offers (all three by default).</summary>
    public void SetSupportedFocusModes(params FocusMode[] modes)
    {
        _supported.Clear();
        _supported.UnionWith(modes);
    }

    public bool Init()
    {
        IsInitialized = true;
        return true;
    }

    public bool Deinit()
    {
        if (IsRunning) Stop();
        IsInitialized = false;
        return true;
    }

    /// <summary>Starts the picture; refused before <see cref="Init"/>.</summary>
    public bool Start()
    {
        if (!IsInitialized) return false;
        IsRunning = true;
        return true;
    }

    public bool Stop()
    {
        IsRunning = false;
        TorchOn = false;
        return true;
    }

    public bool SetFocusMode(FocusMode mode)
    {
        FocusRequests.Add(mode);
        if (!IsRunning || !_supported.Contains(mode)) return false;
        FocusMode = mode;
        return true;
    }

    public bool SetFlashTorchMode(bool on)
    {
        if (!on) { TorchOn = false; return true; }
        if (!HasTorch || !IsRunning) return false;
        TorchOn = true;
        return true;
    }
}
