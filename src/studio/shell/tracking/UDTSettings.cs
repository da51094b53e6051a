namespace Studio.Shell;

/// <summary>The settings of the user-defined-target scenes: extended tracking is only recorded.</summary>
public sealed class UDTSettings : TrackableSettings
{
    public UDTEventHandler? m_UDTEventHandler;

    public override void SwitchExtendedTracking(bool enableExtendedTracking)
    {
        mExtTrackingEnabled = enableExtendedTracking;
        m_UDTEventHandler ??= Platform.Core.Scenes.Active.FindFirst<UDTEventHandler>();
    }
}
