namespace Studio.Platform.AR;

/// <summary>How well the current camera picture would serve as a new target.</summary>
public enum FrameQuality
{
    /// <summary>The builder is not scanning (or has not measured a frame yet).</summary>
    None = -1,
    Low = 0,
    Medium = 1,
    High = 2,
}
