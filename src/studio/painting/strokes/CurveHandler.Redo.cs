using System.Numerics;
using Studio.History;
using Studio.Platform.Core;

namespace Studio.Painting;

// Redo of point-brush strokes: an undone stroke's points go back to their pools as before, and the stroke is
// kept as records (brush, place, size, colour of every point) so that "Rehacer" lays the same points again.
public sealed partial class CurveHandler : IUndoRedo
{
    /// <summary>One brush point of a stroke, in the stroke container's frame.</summary>
    public sealed record PointRecord(string Brush, Vector3 Position, Quaternion Rotation, float Size, Color Colour);

    /// <summary>One stroke: its container's pose under the strokes' parent and its points, in painting order.</summary>
    public sealed record StrokeRecord(Vector3 Position, Quaternion Rotation, Vector3 Scale, PointRecord[] Points);

    /// <summary>As deep as the undo list: every undone stroke can come back.</summary>
    public const int RedoDepth = 10;

    [NotCloned] private readonly RedoStack<StrokeRecord> _redo = new(RedoDepth);

    public int RedoCount => _redo.Count;

    public void Undo() => UndoLine();

    public void Redo() => RedoLine();

    /// <summary>Lays the newest undone stroke again and puts it back on the undo list.</summary>
    public void RedoLine()
    {
        if (!_redo.TryPop(out var record)) return;
        if (Rebuild(record) is not { } container) return;
        if (lines.Count >= maxToErase) lines.RemoveAt(0);
        lines.Add(container);
    }

    /// <summary>Every finished stroke as records, oldest first (the stroke being painted is left out).</summary>
    public List<StrokeRecord> RecordStrokes()
    {
        var strokes = new List<StrokeRecord>();
        if (mainContainer is null) return strokes;
        foreach (var child in mainContainer.Transform.Children)
            if (child.SceneObject != pointContainer && !child.SceneObject.IsMarkedForDestroy) strokes.Add(Record(child.SceneObject));
        return strokes;
    }

    /// <summary>Lays a recorded stroke under the strokes' parent from the pools; null when nothing of it could be laid.</summary>
    public SceneObject? Rebuild(StrokeRecord record)
    {
        if (containerPref is null || MultiPool.Instance is not { } pool) return null;
        var container = SceneObject.Clone(containerPref, mainContainer?.Transform);
        container.Transform.LocalPosition = record.Position;
        container.Transform.LocalRotation = record.Rotation;
        container.Transform.LocalScale = record.Scale;
        foreach (var p in record.Points)
        {
            var entry = pool.pools.FirstOrDefault(e => e.tag == p.Brush);
            if (entry is null) continue;
            var point = pool.GetFromPool(entry.tag, entry.size);
            point.Transform.SetParent(container.Transform, keepWorldPose: false);
            point.Transform.LocalPosition = p.Position;
            point.Transform.LocalRotation = p.Rotation;
            if (point.GetComponent<BrushDefinition>() is { } brush)
            {
                brush.SetBrushSize(p.Size);
                brush.SetBrushColor(p.Colour);
            }
        }
        if (container.Transform.ChildCount > 0) return container;
        container.Destroy();
        return null;
    }

    private void KeepForRedo(SceneObject container)
    {
        if (container != pointContainer) _redo.Push(Record(container));
    }

    private void ForgetRedo() => _redo.Clear();

    private static StrokeRecord Record(SceneObject container)
    {
        var t = container.Transform;
        var points = new List<PointRecord>(t.ChildCount);
        foreach (var child in t.Children)
            if (child.SceneObject.GetComponent<BrushDefinition>() is { } b)
                points.Add(new PointRecord(b.brushName, child.LocalPosition, child.LocalRotation, b.brushSize, b.brushColor));
        return new StrokeRecord(t.LocalPosition, t.LocalRotation, t.LocalScale, points.ToArray());
    }
}
