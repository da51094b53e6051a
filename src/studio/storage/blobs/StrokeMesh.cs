using System.Numerics;

namespace Studio.Storage;

/// <summary>One snapshot of a line's or stroke's vertices; the line builders keep a list of these.</summary>
public sealed class StrokeVertices
{
    public Vector3[] vertices;

    public StrokeVertices(Vector3[] vertices) => this.vertices = vertices;
}

/// <summary>One snapshot of a line's or stroke's triangle list: three vertex indices per triangle.</summary>
public sealed class StrokeTriangles
{
    public int[] triangles;

    public StrokeTriangles(int[] triangles) => this.triangles = triangles;
}
