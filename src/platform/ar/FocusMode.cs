namespace Studio.Platform.AR;

/// <summary>Camera focus modes, with the codes the camera uses.</summary>
public enum FocusMode
{
    Normal = 0,
    /// <summary>A single focus pass, then the focus stays.</summary>
    TriggerAuto = 1,
    ContinuousAuto = 2,
}
