using OpenCvSharp;

namespace Studio.Platform.Media;

/// <summary>A container and codec that screen videos can be written in; <see cref="Label"/> is what the user is told.</summary>
public sealed record VideoFormat(string Label, string Extension, FourCC Codec)
{
    /// <summary>H.264 in MP4: what every player and site takes, where the video library's build can encode it.</summary>
    public static readonly VideoFormat H264 = new("H.264 (MP4)", ".mp4", FourCC.FromFourChars('a', 'v', 'c', '1'));

    /// <summary>MPEG-4 Part 2 in MP4: plays nearly everywhere and is still small, for builds without an H.264 encoder.</summary>
    public static readonly VideoFormat Mpeg4 = new("MPEG-4 (MP4)", ".mp4", FourCC.FromFourChars('m', 'p', '4', 'v'));

    /// <summary>Motion JPEG in AVI: large files, but every build of the library writes it.</summary>
    public static readonly VideoFormat Mjpg = new("MJPG (AVI)", ".avi", FourCC.FromFourChars('M', 'J', 'P', 'G'));

    /// <summary>The formats tried, best first.</summary>
    public static IReadOnlyList<VideoFormat> Preferred { get; } = [H264, Mpeg4, Mjpg];
}
