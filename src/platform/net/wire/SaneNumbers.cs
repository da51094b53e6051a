using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Net;

/// <summary>
/// The numbers a call or field may carry: finite, within ±<see cref="MaxMagnitude"/>, and colour channels
/// within 0..1. One NaN in a position or a mesh spreads to everything computed from it on every device (a
/// ring of NaN made each later mesh update fail to read), so a message carrying one is malformed.
/// </summary>
internal static class SaneNumbers
{
    /// <summary>Far beyond any workspace, pose or width the app uses, and far below where float steps get coarse.</summary>
    public const float MaxMagnitude = 1e6f;

    public static float Check(float v) =>
        float.IsFinite(v) && MathF.Abs(v) <= MaxMagnitude ? v : throw new MalformedMessageException($"a number out of range ({v})");

    public static Vector3 Check(Vector3 v)
    {
        Check(v.X); Check(v.Y); Check(v.Z);
        return v;
    }

    public static Quaternion Check(Quaternion q)
    {
        Check(q.X); Check(q.Y); Check(q.Z); Check(q.W);
        return q;
    }

    public static Color Check(Color c)
    {
        if (!(c.R is >= 0 and <= 1 && c.G is >= 0 and <= 1 && c.B is >= 0 and <= 1 && c.A is >= 0 and <= 1))
            throw new MalformedMessageException($"a colour out of range ({c})");
        return c;
    }

    public static Vector3[] Check(Vector3[] points)
    {
        foreach (var p in points) Check(p);
        return points;
    }
}
