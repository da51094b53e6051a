namespace Studio.Platform.Media;

/// <summary>How a screen video is made.</summary>
public sealed record RecordingOptions
{
    /// <summary>Frames a second in the file; a slower drawing shows each frame for longer, so time runs true.</summary>
    public int FramesPerSecond { get; init; } = 30;

    /// <summary>The video's height at most (the window's, scaled down to fit; 0 keeps the window's size).</summary>
    public int MaxHeight { get; init; } = 720;

    /// <summary>The recording stops by itself at this length.</summary>
    public double MaxSeconds { get; init; } = 300;

    /// <summary>The recording stops while this much room is still free where the file is written.</summary>
    public long ReserveBytes { get; init; } = 64L * 1024 * 1024;

    /// <summary>Free bytes where the file is written; a stand-in in tests.</summary>
    public Func<string, long> FreeSpace { get; init; } = DefaultFreeSpace;

    /// <summary>The recording's clock, in seconds; the engine's clock unless replaced.</summary>
    public Func<double>? Clock { get; init; }

    /// <summary>The formats tried, best first.</summary>
    public IReadOnlyList<VideoFormat> Formats { get; init; } = VideoFormat.Preferred;

    private static long DefaultFreeSpace(string folder)
    {
        try { return new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace; }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException) { return long.MaxValue; }
    }
}

/// <summary>Why a recording ended.</summary>
public enum RecordingEnd { Stopped, MaxLength, DiskFull, Failed }

/// <summary>A finished recording: the file (closed and playable), what it holds and why it ended.</summary>
public sealed record RecordingResult(string FilePath, VideoFormat Format, int Width, int Height, int Frames, double Seconds, RecordingEnd End, string? Problem);
