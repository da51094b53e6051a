using System.Numerics;
using System.Runtime.InteropServices;
using Studio.Platform.Core;

namespace Studio.Lines;

/// <summary>
/// The steps of ring sampling that the local line builder and the shared stroke take alike: when a sample is
/// due, appending a ring at the cursor, redrawing the previous ring at the saved pose marker, and moving the
/// marker to the cursor's pose afterwards.
/// </summary>
public static class RingSampler
{
    /// <summary>True once the cursor is further than <see cref="LinesCreator.SampleDistance"/> from the last sample.</summary>
    public static bool IsDue(Vector3 position, Vector3 lastPoint) =>
        Vector3.Distance(position, lastPoint) > LinesCreator.SampleDistance;

    /// <summary>Records the cursor's point in the line and appends a ring at its pose, joined to the one before.</summary>
    public static void AppendRing(Line line, List<Vector3> verts, List<int> tris, Transform cursor, float width)
    {
        var p = cursor.Position;
        line.AddPoint(p);
        Span<Vector3> ring = stackalloc Vector3[LineGeometry.RingVertices];
        LineGeometry.Ring(p, cursor.Right, cursor.Up, width, ring);
        foreach (var v in ring) verts.Add(v);
        LineGeometry.AddSegment(tris, verts.Count);
    }

    /// <summary>Rebuilds the newest ring at the marker's pose with the given width; nothing without a ring or a marker.</summary>
    public static void RedrawLastRing(List<Vector3> verts, Transform? marker, float width)
    {
        if (verts.Count < LineGeometry.RingVertices || !marker.Exists()) return;
        var last = CollectionsMarshal.AsSpan(verts)[^LineGeometry.RingVertices..];
        LineGeometry.Ring(marker!.Position, marker.Right, marker.Up, width, last);
    }

    /// <summary>After a sample the marker takes the cursor's scale and the pose of its first child (or its own).</summary>
    public static void SavePose(Transform cursor, Transform marker)
    {
        var pose = cursor.ChildCount > 0 ? cursor.GetChild(0) : cursor;
        marker.LocalScale = cursor.LocalScale;
        marker.SetPositionAndRotation(pose.Position, pose.Rotation);
    }
}
