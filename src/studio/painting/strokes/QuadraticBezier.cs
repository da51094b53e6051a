using System.Numerics;

namespace Studio.Painting;

/// <summary>The quadratic curve that strokes are laid along.</summary>
public static class QuadraticBezier
{
    /// <summary>B(t) = (1−t)²·p0 + 2(1−t)t·p1 + t²·p2.</summary>
    public static Vector3 CalculateQuadraticBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        float u = 1 - t;
        return u * u * p0 + 2 * u * t * p1 + t * t * p2;
    }
}
