using System.Numerics;

namespace Studio.Lines;

/// <summary>
/// The mesh layout of a line: a ring of four vertices per sample (a square of side w with the sample point at
/// one corner) and four quads between consecutive rings, with no end caps.
/// </summary>
public static class LineGeometry
{
    public const int RingVertices = 4;
    public const int SegmentIndices = 24;

    /// <summary>The indices between rings 0 and 1; each further segment repeats them shifted by four.</summary>
    public static ReadOnlySpan<int> FirstSegment =>
    [
        4, 5, 0, 5, 1, 0,
        5, 6, 1, 6, 2, 1,
        6, 7, 2, 7, 3, 2,
        7, 4, 3, 4, 0, 3,
    ];

    /// <summary>The ring at P with right axis R, up axis U and width w: P, P+wR, P+wR+wU, P+wU.</summary>
    public static void Ring(Vector3 p, Vector3 right, Vector3 up, float width, Span<Vector3> ring)
    {
        ring[0] = p;
        ring[1] = p + width * right;
        ring[2] = p + width * right + width * up;
        ring[3] = p + width * up;
    }

    /// <summary>Appends the indices that join the newest ring, once there are at least two rings.</summary>
    public static void AddSegment(List<int> tris, int vertexCount)
    {
        if (vertexCount < 2 * RingVertices) return;
        if (vertexCount == 2 * RingVertices)
        {
            foreach (int i in FirstSegment) tris.Add(i);
            return;
        }
        int from = tris.Count - SegmentIndices;
        for (int k = 0; k < SegmentIndices; k++) tris.Add(tris[from + k] + RingVertices);
    }
}
