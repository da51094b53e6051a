using System.Numerics;
using OpenCvSharp;

namespace Studio.Platform.AR.Vision;

/// <summary>
/// What one frame shows of one target: how well it is seen, and, when seen, its pose relative to the
/// camera (camera frame: x right, y up, z along the view) with the measures the judgement came from and
/// the sheet's outer corners in the frame (clockwise from the image's top left; null when not seen), from
/// which the next frame follows it.
/// </summary>
public readonly record struct Detection(
    Sighting Sighting, Vector3 Position, Quaternion Rotation,
    int Inliers, float Coverage, float ApparentSize, float Angle, Point2f[]? Corners = null)
{
    public static readonly Detection None = new(Sighting.None, Vector3.Zero, Quaternion.Identity, 0, 0, 0, 0);

    /// <summary>True when followed from the frame before; false when found anew from the frame's features.</summary>
    public bool Followed { get; init; }

    /// <summary>A detection with a pose (limited or full).</summary>
    public bool HasPose => Sighting != Sighting.None;
}
