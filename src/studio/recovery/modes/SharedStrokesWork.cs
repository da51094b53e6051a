using System.Numerics;
using Studio.Platform.Core;
using Studio.SharedStrokes;
using Studio.Storage;

namespace Studio.Recovery;

/// <summary>
/// The shared strokes as this device sees them (mesh and colour of each), kept as a line project's blob; a
/// recovered copy opens in the line mode as lines.
/// </summary>
public sealed class SharedStrokesWork(MPStrokesController strokes, string mode) : SharedSessionWork<(Color Colour, Vector3[] Vertices, int[] Triangles)>(mode)
{
    public override event Action? Stored
    {
        add => strokes.WorkStored += value;
        remove => strokes.WorkStored -= value;
    }

    protected override bool InSession => strokes.myHandler.Exists() && !strokes.myHandler!.SceneObject.IsMarkedForDestroy
                                         && (strokes.session ?? strokes.myHandler.Identity.Manager) is { client: not null };

    protected override ((Color Colour, Vector3[] Vertices, int[] Triangles)[] Seen, long Stamp) Look()
    {
        var seen = new List<(Color, Vector3[], int[])>();
        long stamp = 17;
        foreach (var stroke in strokes.Scan())
        {
            // A stroke's mesh record is replaced, never changed in place, as it grows: keeping it is enough.
            if (stroke.listVertex.Count == 0 || stroke.listTriangles.Count == 0) continue;
            var vertices = stroke.listVertex[0].vertices;
            if (vertices.Length == 0) continue;
            seen.Add((stroke.lineColor, vertices, stroke.listTriangles[0].triangles));
            stamp = stamp * 31 + stroke.SceneObject.GetHashCode() * 7L + vertices.Length + stroke.lineColor.GetHashCode();
        }
        return (seen.ToArray(), stamp);
    }

    protected override RecoveryCopy CopyOf((Color Colour, Vector3[] Vertices, int[] Triangles)[] seen, DateTime at)
    {
        var points = new List<Vector3>();
        var colours = new List<Color>();
        foreach (var (colour, vertices, _) in seen)
            for (int i = 0; i < vertices.Length; i += 4)
            {
                points.Add(vertices[i]);
                colours.Add(colour);
            }
        // No project goes with it: the strokes open as unsaved lines.
        var records = seen.Select(s => (StrokeData?)new StrokeData(s.Colour, [new StrokeVertices(s.Vertices)], [new StrokeTriangles(s.Triangles)])).ToArray();
        var payload = BinarySaveSystem.ToBlob(new ProjectStrokeData("", records));
        return new RecoveryCopy(Mode, at, -1, "", ThumbnailPainter.Paint(points.ToArray(), colours.ToArray(), 0.08f), payload);
    }
}
