/*
 * Turns the finished trails of the trail painting into a recovery copy and rebuilds them from it.
 * Capture takes the records from the paint object straight away, and the function it returns does
 * the slower thumbnail and encoding work. Restore goes the other way, through Decode and then
 * Rebuild for each trail. The payload has no field names or markers, so Encode and Decode must
 * change together.
 */
using System.Numerics;
using Studio.Painting;
using Studio.Platform.Core;

namespace Studio.Recovery;

/// <summary>The trail painting: its finished trails (ribbon points, kind, colour, width and caps). No projects here either.</summary>
public sealed class TrailPaintWork(ThreeDPaint paint, string mode) : IRecoverableWork
{
    private const int Format = 1;

    public string Mode => mode;

    /// <summary>
    /// Adding a trail, or a part to one, alters the stamp; a missing container gives 17, the same
    /// as an empty one.
    /// </summary>
    public long ChangeStamp => WorkStamps.OfChildren(paint.container);

    public bool HasWork => paint.container is { } main && main.Transform.Children.Any(c => c.SceneObject != paint.currentTrailContainer);
    public SaveKind SaveKind => SaveKind.KeepCopy;
    public bool IsSaving => false;

    public event Action? Stored { add { } remove { } }

    public Func<RecoveryCopy> Capture()
    {
        // The scene is read here, during the call, because the returned function runs later and
        // must depend only on these records.
        var trails = paint.RecordTrails();
        var at = DateTime.UtcNow;
        return () =>
        {
            var points = new List<Vector3>();
            var colours = new List<Color>();
            foreach (var t in trails)
                foreach (var p in t.Points)
                {
                    points.Add(p);
                    colours.Add(t.Colour);
                }
            return new RecoveryCopy(mode, at, -1, "", ThumbnailPainter.Paint(points.ToArray(), colours.ToArray(), 0.12f), Encode(trails));
        };
    }

    public bool Restore(RecoveryCopy copy)
    {
        List<ThreeDPaint.TrailRecord> trails;
        // Nothing is rebuilt until every record has been read, so a payload that breaks off
        // halfway leaves no partial painting behind.
        try { trails = Decode(copy.Payload); }
        catch (InvalidDataException e)
        {
            RecoveryNotice.Damaged(e);
            return false;
        }
        int laid = 0;
        foreach (var trail in trails)
            if (paint.Rebuild(trail) is not null) laid++;
        RecoveryNotice.Show($"Recuperadas {laid} {(laid == 1 ? "estela" : "estelas")} (copia de {RecoveryTexts.When(copy.SavedAtUtc)}).", error: false);
        return true;
    }

    public bool StartSave() => false;

    private static byte[] Encode(List<ThreeDPaint.TrailRecord> trails) => PayloadIO.Write(Format, w =>
    {
        w.Write(trails.Count);
        foreach (var t in trails)
        {
            w.Write(t.Position);
            w.Write(t.Rotation);
            w.Write(t.Kind);
            w.Write(t.Colour);
            w.Write(t.Width);
            // Points and caps each follow their own count, which is how Decode knows where one
            // list stops and the next begins.
            w.Write(t.Points.Length);
            foreach (var p in t.Points) w.Write(p);
            w.Write(t.Caps.Length);
            foreach (var c in t.Caps)
            {
                w.Write(c.Position);
                w.Write(c.Scale);
                w.Write(c.Colour);
            }
        }
    });

    private static List<ThreeDPaint.TrailRecord> Decode(byte[] payload) => PayloadIO.Read(payload, Format, r =>
    {
        var trails = new List<ThreeDPaint.TrailRecord>();
        for (int i = r.ReadCount(); i > 0; i--)
        {
            var position = r.ReadVector();
            var rotation = r.ReadQuaternion();
            int kind = r.ReadInt32();
            var colour = r.ReadColor();
            float width = r.ReadSingle();
            // ReadCount allows up to one item per byte left, which only bounds the array. With 100
            // bytes left a count of 50 passes, but a vector takes 12 bytes, so the ninth read runs
            // out and PayloadIO.Read reports the copy as damaged.
            var points = new Vector3[r.ReadCount()];
            for (int k = 0; k < points.Length; k++) points[k] = r.ReadVector();
            var caps = new ThreeDPaint.CapRecord[r.ReadCount()];
            for (int k = 0; k < caps.Length; k++) caps[k] = new ThreeDPaint.CapRecord(r.ReadVector(), r.ReadSingle(), r.ReadColor());
            trails.Add(new ThreeDPaint.TrailRecord(position, rotation, kind, colour, width, points, caps));
        }
        return trails;
    });
}
