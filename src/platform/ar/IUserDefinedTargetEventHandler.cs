namespace Studio.Platform.AR;

/// <summary>What a <see cref="UserDefinedTargetBuilder"/> tells its handlers.</summary>
public interface IUserDefinedTargetEventHandler
{
    /// <summary>The builder is ready (the tracker has started).</summary>
    void OnInitialized();

    /// <summary>The quality of the camera picture for building a target changed.</summary>
    void OnFrameQualityChanged(FrameQuality frameQuality);

    /// <summary>A build asked for has produced a source from the current frame.</summary>
    void OnNewTrackableSource(TrackableSource trackableSource);
}
