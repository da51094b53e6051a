namespace Studio.Platform.AR;

/// <summary>What the tracker knows of one target, with the codes it reports.</summary>
public enum TrackableStatus
{
    /// <summary>Not in view (outside the picture, too small, too far, hidden).</summary>
    NoPose = 0,
    /// <summary>Seen, but at a grazing angle or mostly cut off.</summary>
    Limited = 1,
    /// <summary>Found in this frame after having no pose.</summary>
    Detected = 2,
    /// <summary>Found, and followed since an earlier frame.</summary>
    Tracked = 3,
    /// <summary>Out of view, its pose kept from the device's own motion (extended tracking on).</summary>
    ExtendedTracked = 4,
}
