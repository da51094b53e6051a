using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.AR.Vision;

/// <summary>
/// Smooths a target's measured world pose with one adaptive filter for the position and one for the
/// rotation (<see cref="OneEuroFilter"/>): the jitter of a still sheet is removed, and a sheet or camera
/// that moves is followed at once, so steadiness costs no lag. Positions are measured in sheet widths, so
/// a far sheet and a near one are smoothed alike.
/// </summary>
public sealed class PoseSmoother
{
    /// <summary>Cut-off when still (Hz) and its rise per sheet width a second.</summary>
    public const double PositionMinCutoff = 1.0, PositionBeta = 400.0;
    /// <summary>Cut-off when still (Hz) and its rise per degree a second.</summary>
    public const double RotationMinCutoff = 1.0, RotationBeta = 4.0;

    private readonly OneEuroFilter _position = new(PositionMinCutoff, PositionBeta);
    private readonly OneEuroFilter _rotation = new(RotationMinCutoff, RotationBeta);
    private bool _has;
    private double _time;

    public Vector3 Position { get; private set; }
    public Quaternion Rotation { get; private set; } = Quaternion.Identity;

    /// <summary>The next pose is taken as it is (the target was lost, or is new).</summary>
    public void Reset()
    {
        _has = false;
        _position.Reset();
        _rotation.Reset();
    }

    /// <summary>Adds the pose measured in the frame taken at <paramref name="time"/> (seconds).</summary>
    public void Add(Vector3 position, Quaternion rotation, float sheetWidth, double time)
    {
        if (!_has || time <= _time)
        {
            // A frame that is not later than the last has no motion to judge: take it as it is.
            if (!_has || time < _time) (Position, Rotation) = (position, rotation);
            (_has, _time) = (true, time);
            return;
        }
        double seconds = time - _time;
        _time = time;
        var moved = (position - Position) / MathF.Max(1e-3f, sheetWidth);
        Position = Vector3.Lerp(Position, position, _position.Step(moved, seconds));
        var turn = Quaternion.Normalize(rotation * Quaternion.Inverse(Rotation));
        Rotation = Quaternion.Normalize(Quaternion.Slerp(Rotation, rotation, _rotation.Step(RotationVector(turn), seconds)));
    }

    /// <summary>A rotation as its axis times its angle in degrees (the shorter way round).</summary>
    public static Vector3 RotationVector(Quaternion q)
    {
        if (q.W < 0) q = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        var axis = new Vector3(q.X, q.Y, q.Z);
        float sin = axis.Length();
        if (sin < 1e-9f) return Vector3.Zero;
        return axis / sin * (2f * MathF.Atan2(sin, q.W) / MathEx.Deg2Rad);
    }

    /// <summary>Degrees between two rotations.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) / MathEx.Deg2Rad;
    }
}
