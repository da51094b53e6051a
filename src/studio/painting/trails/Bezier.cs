using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Painting;

/// <summary>Samples a quadratic curve into an array of points (and shows it on its line renderer); one per scene.</summary>
public sealed class Bezier : Behaviour
{
    public static Bezier? instance;

    public Vector3 point0, point1, point2;
    public int numPoints = 50;
    public Vector3[] positions = new Vector3[50];
    [NotCloned] public LineRenderer? lineRenderer;

    protected override void OnCreated()
    {
        if (instance.Exists() && instance != this)
        {
            SceneObject.Destroy();
            return;
        }
        instance = this;
        lineRenderer = GetComponent<LineRenderer>();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Entry i − 1 holds B(i ÷ length) for i = 1 … length; entry 0 is then set to <paramref name="p0"/>.</summary>
    public Vector3[] GetBezierPoints(int length, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        point0 = p0;
        point1 = p1;
        point2 = p2;
        numPoints = length;
        if (positions.Length != length) positions = new Vector3[Math.Max(0, length)];
        for (int i = 1; i <= length; i++) positions[i - 1] = QuadraticBezier.CalculateQuadraticBezierPoint(i / (float)length, p0, p1, p2);
        if (positions.Length > 0) positions[0] = p0;
        lineRenderer?.SetPositions(positions);
        return positions;
    }
}
