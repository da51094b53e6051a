namespace Studio.Platform.AR;

/// <summary>How the tracker decides what the camera sees.</summary>
public enum TrackerKind
{
    /// <summary>From the device camera's known pose in the synthetic room: exact, and free of cost.</summary>
    Geometric,
    /// <summary>From the camera frames alone (features, homography, pose), as with a real camera.</summary>
    Vision,
}
