using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Net;
using Studio.SharedStrokes;
using Studio.Storage;

namespace Studio.Recovery;

/// <summary>
/// The shared strokes as this device sees them (mesh and colour of each), kept as a line project's blob. The
/// session cannot be joined again from a copy, so a recovered copy opens in the line mode as lines (see
/// <see cref="RecoverableModes"/>).
/// </summary>
public sealed class SharedStrokesWork(MPStrokesController strokes, string mode) : IRecoverableWork
{
    private int _readAt = -1;
    private long _stamp;
    private (Color Colour, Vector3[] Vertices, int[] Triangles)[] _seen = [];

    public string Mode => mode;

    // Read once a frame at most: the stamp walks the shared strokes.
    public long ChangeStamp
    {
        get
        {
            Read();
            return _stamp;
        }
    }

    public bool HasWork
    {
        get
        {
            Read();
            return _seen.Length > 0;
        }
    }

    public SaveKind SaveKind => SaveKind.Unasked;
    public bool IsSaving => false;

    public event Action? Stored
    {
        add => strokes.WorkStored += value;
        remove => strokes.WorkStored -= value;
    }

    // Out of the session (not in yet, or dropped: a lost host, a leave) this device's copies of the shared
    // strokes are gone or going. That is no change of the work: it must not read as strokes cleared, which
    // would delete the copy, so what was last seen in the session stays the work.
    private bool InSession => strokes.myHandler.Exists() && !strokes.myHandler!.SceneObject.IsMarkedForDestroy
                              && (strokes.session ?? strokes.myHandler.Identity.Manager) is { client: not null };

    private void Read()
    {
        if (_readAt == Time.FrameCount || !InSession) return;
        _readAt = Time.FrameCount;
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
        _seen = seen.ToArray();
        _stamp = stamp;
    }

    public Func<RecoveryCopy> Capture()
    {
        Read();
        var seen = _seen;
        var at = DateTime.UtcNow;
        return () =>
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
            return new RecoveryCopy(mode, at, -1, "", ThumbnailPainter.Paint(points.ToArray(), colours.ToArray(), 0.08f), payload);
        };
    }

    // A copy of shared strokes opens in the line mode, never back into a session.
    public bool Restore(RecoveryCopy copy) => false;

    public bool StartSave() => false;
}
