/*
 * Keeps the point-brush painting as a recovery copy and lays it out again from one. Capture
 * records the strokes at once and returns a function that builds the thumbnail and payload later
 * from that record alone. Restore decodes the whole payload before it rebuilds the first stroke,
 * so a damaged copy adds nothing to the scene. Encode and Decode mirror each other field by field,
 * while PayloadIO puts the format number in front and checks it on reading.
 */
using System.Numerics;
using Studio.Painting;
using Studio.Platform.Core;

namespace Studio.Recovery;

/// <summary>
/// The point-brush painting: its finished strokes, every point with its brush, place, size and colour. There
/// are no projects in this mode, so a copy kept on leaving is how a painting waits for the next visit.
/// </summary>
public sealed class PointPaintWork(CurveHandler curves, string mode) : IRecoverableWork
{
    /// <summary>
    /// Change this number whenever the layout in Encode changes, so that PayloadIO.Read refuses
    /// older payloads instead of misreading them.
    /// </summary>
    private const int Format = 1;

    public string Mode => mode;

    public long ChangeStamp => WorkStamps.OfChildren(curves.mainContainer);

    /// <summary>
    /// A main container holding nothing but pointContainer is no work, although ChangeStamp counts
    /// that child too.
    /// </summary>
    public bool HasWork => curves.mainContainer is { } main && main.Transform.Children.Any(c => c.SceneObject != curves.pointContainer);
    public SaveKind SaveKind => SaveKind.KeepCopy;
    public bool IsSaving => false;

    // Nothing here is ever stored in a project.
    public event Action? Stored { add { } remove { } }

    public Func<RecoveryCopy> Capture()
    {
        var strokes = curves.RecordStrokes();
        var at = DateTime.UtcNow;
        return () =>
        {
            var points = new List<Vector3>();
            var colours = new List<Color>();
            foreach (var s in strokes)
            {
                // System.Numerics applies the leftmost matrix first: scale, then turn, then move.
                // A point at (1, 0, 0) with scale 2, no rotation and position (5, 0, 0) is painted
                // at (7, 0, 0).
                var pose = Matrix4x4.CreateScale(s.Scale) * Matrix4x4.CreateFromQuaternion(s.Rotation) * Matrix4x4.CreateTranslation(s.Position);
                foreach (var p in s.Points)
                {
                    points.Add(Vector3.Transform(p.Position, pose));
                    colours.Add(p.Colour);
                }
            }
            return new RecoveryCopy(mode, at, -1, "", ThumbnailPainter.Paint(points.ToArray(), colours.ToArray(), 0.15f), Encode(strokes));
        };
    }

    public bool Restore(RecoveryCopy copy)
    {
        List<CurveHandler.StrokeRecord> strokes;
        try { strokes = Decode(copy.Payload); }
        catch (InvalidDataException e)
        {
            RecoveryNotice.Damaged(e);
            return false;
        }
        int laid = 0;
        // A stroke for which Rebuild gives null is left out of the tally, and the rest are still
        // laid.
        foreach (var stroke in strokes)
            if (curves.Rebuild(stroke) is not null) laid++;
        RecoveryNotice.Show($"Recuperados {laid} {(laid == 1 ? "trazo" : "trazos")} (copia de {RecoveryTexts.When(copy.SavedAtUtc)}).", error: false);
        return true;
    }

    public bool StartSave() => false;

    private static byte[] Encode(List<CurveHandler.StrokeRecord> strokes) => PayloadIO.Write(Format, w =>
    {
        w.Write(strokes.Count);
        foreach (var s in strokes)
        {
            w.Write(s.Position);
            w.Write(s.Rotation);
            w.Write(s.Scale);
            w.Write(s.Points.Length);
            foreach (var p in s.Points)
            {
                w.Write(p.Brush);
                w.Write(p.Position);
                w.Write(p.Rotation);
                w.Write(p.Size);
                w.Write(p.Colour);
            }
        }
    });

    private static List<CurveHandler.StrokeRecord> Decode(byte[] payload) => PayloadIO.Read(payload, Format, r =>
    {
        var strokes = new List<CurveHandler.StrokeRecord>();
        for (int i = r.ReadCount(); i > 0; i--)
        {
            var position = r.ReadVector();
            var rotation = r.ReadQuaternion();
            var scale = r.ReadVector();
            var points = new CurveHandler.PointRecord[r.ReadCount()];
            // C# evaluates arguments left to right, so these reads follow the order Encode wrote:
            // brush, position, rotation, size, colour.
            for (int k = 0; k < points.Length; k++)
                points[k] = new CurveHandler.PointRecord(r.ReadString(), r.ReadVector(), r.ReadQuaternion(), r.ReadSingle(), r.ReadColor());
            strokes.Add(new CurveHandler.StrokeRecord(position, rotation, scale, points));
        }
        return strokes;
    });
}
