using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.AR.Vision;

/// <summary>
/// Smooths a target's measured world pose: small changes (the jitter of a still sheet) are blended in,
/// larger ones (the sheet or the camera really moved) are followed at once, so steadiness costs no lag.
/// </summary>
public sealed class PoseSmoother
{
    /// <summary>A change of this share of the sheet's width (or of <see cref="FollowDegrees"/>) is followed in full.</summary>
    public const float FollowShare = 0.03f;
    public const float FollowDegrees = 3f;
    /// <summary>How much of a tiny change is taken each frame.</summary>
    public const float MinBlend = 0.35f;

    private bool _has;

    public Vector3 Position { get; private set; }
    public Quaternion Rotation { get; private set; } = Quaternion.Identity;

    public void Reset() => _has = false;

    public void Add(Vector3 position, Quaternion rotation, float sheetWidth)
    {
        if (!_has)
        {
            (Position, Rotation, _has) = (position, rotation, true);
            return;
        }
        float moved = Vector3.Distance(position, Position) / MathF.Max(1e-3f, sheetWidth) / FollowShare;
        float turned = AngleBetween(rotation, Rotation) / FollowDegrees;
        float blend = Math.Clamp(MathF.Max(moved, turned), MinBlend, 1f);
        Position = Vector3.Lerp(Position, position, blend);
        Rotation = Quaternion.Normalize(Quaternion.Slerp(Rotation, rotation, blend));
    }

    /// <summary>Degrees between two rotations.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) / MathEx.Deg2Rad;
    }
}
