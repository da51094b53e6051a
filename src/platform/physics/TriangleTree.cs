/*
 * Finds the triangles of a mesh that a ray hits or whose boxes meet a given box, without testing
 * them all. Build copies the corners out of the mesh, then BuildNode recursively sorts slices of
 * _order and stores the nodes in one flat array with the root at index 0. RayCast and Query walk
 * that array from the root with an explicit stack. The triangle numbers they give out index the
 * copied corners, so they are valid only until the next Build.
 */
using System.Numerics;

namespace Studio.Platform.Physics;

/// <summary>
/// A static bounding-volume tree over a mesh's triangles in mesh space, rebuilt whole when the mesh changes.
/// Leaves hold a few triangles; splits are at the median centroid along the widest axis.
/// </summary>
internal sealed class TriangleTree
{
    private const int LeafSize = 4;

    private struct Node
    {
        public Aabb Box;
        public int Left, Right; // children, or -1 for a leaf
        /// <summary>
        /// A slice of _order, not of the corners; inner nodes have one too, but the walks read it
        /// only in leaves.
        /// </summary>
        public int Start, Count;
    }

    private Vector3[] _corners = Array.Empty<Vector3>(); // three per triangle
    /// <summary>
    /// A permutation of the triangle numbers. Building reorders it so that each node's triangles
    /// lie side by side, while the corners stay put.
    /// </summary>
    private int[] _order = Array.Empty<int>();
    private Node[] _nodes = Array.Empty<Node>();
    private int _nodeCount;

    public int TriangleCount { get; private set; }

    public void Build(ReadOnlySpan<Vector3> vertices, IEnumerable<int[]> subMeshIndices)
    {
        var corners = new List<Vector3>();
        foreach (var indices in subMeshIndices)
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                // Skipped triangles leave no gap, so after a bad one the triangle numbers no
                // longer match positions in the index arrays.
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                // Bad indices would only throw later inside a ray test; leave those triangles out.
                if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) continue;
                corners.Add(vertices[a]); corners.Add(vertices[b]); corners.Add(vertices[c]);
            }
        _corners = corners.ToArray();
        TriangleCount = _corners.Length / 3;
        _order = new int[TriangleCount];
        for (int i = 0; i < TriangleCount; i++) _order[i] = i;
        // Halving down to non-empty leaves makes at most 2n - 1 nodes, so the array never has to
        // grow during the recursion.
        _nodes = new Node[Math.Max(1, 2 * TriangleCount)];
        _nodeCount = 0;
        if (TriangleCount == 0) return;
        var centroids = new Vector3[TriangleCount];
        for (int i = 0; i < TriangleCount; i++) centroids[i] = (_corners[3 * i] + _corners[3 * i + 1] + _corners[3 * i + 2]) / 3f;
        BuildNode(0, TriangleCount, centroids);
    }

    private int BuildNode(int start, int count, Vector3[] centroids)
    {
        // Taken before the recursion, so the parent precedes its children and the first call gets
        // index 0, where both walks start.
        int id = _nodeCount++;
        var box = TriangleBox(_order[start]);
        for (int i = start + 1; i < start + count; i++) box = Aabb.Union(box, TriangleBox(_order[i]));
        _nodes[id] = new Node { Box = box, Left = -1, Right = -1, Start = start, Count = count };
        if (count <= LeafSize) return id;

        var size = box.Max - box.Min;
        int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        var keys = new float[count];
        for (int i = 0; i < count; i++) keys[i] = Component(centroids[_order[start + i]], axis);
        // Sorts this slice of _order along with its keys. The cut is by count, not position, so
        // even triangles with equal centroids split: 5 become 2 and 3.
        keys.AsSpan().Sort(_order.AsSpan(start, count));
        int half = count / 2;
        int left = BuildNode(start, half, centroids);
        int right = BuildNode(start + half, count - half, centroids);
        _nodes[id].Left = left;
        _nodes[id].Right = right;
        return id;
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private Aabb TriangleBox(int t)
    {
        var a = _corners[3 * t]; var b = _corners[3 * t + 1]; var c = _corners[3 * t + 2];
        return new Aabb(Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)));
    }

    public (Vector3 A, Vector3 B, Vector3 C) Triangle(int t) => (_corners[3 * t], _corners[3 * t + 1], _corners[3 * t + 2]);

    /// <summary>Nearest triangle along a mesh-space ray (direction need not be unit; t is in its units), from either side.</summary>
    public bool RayCast(Vector3 origin, Vector3 dir, float maxT, out float tHit, out int triangle)
    {
        // Shrinks with each nearer hit, so later boxes and triangles are measured against the best
        // so far. On a miss it still holds maxT.
        tHit = maxT;
        triangle = -1;
        if (_nodeCount == 0) return false;
        var inv = new Vector3(SafeInverse(dir.X), SafeInverse(dir.Y), SafeInverse(dir.Z));
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref var n = ref _nodes[stack[--top]];
            if (float.IsInfinity(n.Box.RayEntry(origin, inv, tHit))) continue;
            if (n.Left < 0)
            {
                for (int i = n.Start; i < n.Start + n.Count; i++)
                {
                    int t = _order[i];
                    if (IntersectTriangle(origin, dir, _corners[3 * t], _corners[3 * t + 1], _corners[3 * t + 2], out float d) && d <= tHit)
                    {
                        tHit = d;
                        triangle = t;
                    }
                }
                continue;
            }
            // Both children need room before either is pushed; a deeper walk moves to a heap array
            // twice as long.
            if (top + 2 > stack.Length) { var bigger = new int[stack.Length * 2]; stack.CopyTo(bigger); stack = bigger; }
            stack[top++] = n.Left;
            stack[top++] = n.Right;
        }
        return triangle >= 0;
    }

    /// <summary>
    /// Keeps the inverse finite: a zero component becomes 1e20 rather than infinity, which
    /// multiplied by zero would give NaN.
    /// </summary>
    private static float SafeInverse(float d) => 1f / (MathF.Abs(d) < 1e-20f ? (d < 0 ? -1e-20f : 1e-20f) : d);

    /// <summary>Triangles whose boxes overlap a mesh-space box.</summary>
    public void Query(in Aabb box, List<int> into)
    {
        if (_nodeCount == 0) return;
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref var n = ref _nodes[stack[--top]];
            if (!n.Box.Overlaps(box)) continue;
            if (n.Left < 0)
            {
                // Only boxes are compared, so a listed triangle may still miss the query box.
                // Results are appended; the list is not cleared here.
                for (int i = n.Start; i < n.Start + n.Count; i++)
                    if (TriangleBox(_order[i]).Overlaps(box)) into.Add(_order[i]);
                continue;
            }
            if (top + 2 > stack.Length) { var bigger = new int[stack.Length * 2]; stack.CopyTo(bigger); stack = bigger; }
            stack[top++] = n.Left;
            stack[top++] = n.Right;
        }
    }

    /// <summary>Möller–Trumbore, both faces.</summary>
    private static bool IntersectTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a; var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // Near zero when the ray runs parallel to the triangle or the triangle has no area;
        // dividing by it would be meaningless.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        // u and v are the hit's weights along e1 and e2; it lies inside when neither is negative
        // and their sum is at most 1. For corners (0,0,0), (1,0,0), (0,1,0) and a ray from
        // (0.25,0.25,-1) along +z: det = -1, u = v = 0.25, t = 1.
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0 || u + v > 1) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0;
    }
}
