using OpenCvSharp;

namespace Studio.Platform.AR.Frames;

/// <summary>
/// Where camera frames come from: the synthetic room, a video file or a webcam. Frames are 8-bit BGR,
/// top row first. Capture runs on the tracking thread, never on the main one.
/// </summary>
public interface IFrameSource : IDisposable
{
    /// <summary>What the source is, for the log.</summary>
    string Description { get; }

    /// <summary>True for the synthetic room, whose picture the GPU also draws from the same pose.</summary>
    bool IsSynthetic { get; }

    /// <summary>
    /// True when a frame depends on nothing but the request's pose, field of view and aspect (the synthetic
    /// room, which never changes): the same request then makes the same picture, which need not be tracked again.
    /// </summary>
    bool PictureFollowsPose => false;

    /// <summary>The name the camera's calibration is stored under (a webcam's model, a video's name), or null.</summary>
    string? CalibrationKey => null;

    /// <summary>Writes the frame due for <paramref name="request"/> into <paramref name="frame"/>; false when there is no new one.</summary>
    bool Capture(in FrameRequest request, Mat frame);
}
