namespace Studio.Platform.AR;

/// <summary>
/// How the AR platform of each new engine is set up: the tracker, and where camera frames come from (the
/// synthetic room unless a video file or a webcam is named). A source that cannot be opened falls back to
/// the synthetic room, with a message on screen.
/// </summary>
public sealed record ArSettings
{
    public TrackerKind Tracker { get; init; } = TrackerKind.Geometric;
    /// <summary>Webcam number (0 is the first), or null.</summary>
    public int? CameraIndex { get; init; }
    /// <summary>A video file played as the camera, or null.</summary>
    public string? VideoFile { get; init; }
    /// <summary>The real camera's vertical field of view in degrees, when known (and no calibration is given).</summary>
    public float? CameraFieldOfView { get; init; }
    /// <summary>A calibration file of the real camera (OpenCV's YAML or JSON form), or null: then a webcam's stored one.</summary>
    public string? CameraCalibrationFile { get; init; }

    /// <summary>The room the device camera is in (the default room when null).</summary>
    public SyntheticRoom? Room { get; init; }

    public bool UsesRealCamera => CameraIndex is not null || VideoFile is not null;
}
