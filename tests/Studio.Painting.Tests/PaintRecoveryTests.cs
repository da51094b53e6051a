/*
 * Takes paintings from both scenes through a recovery copy: strokes are painted, captured, encoded
 * and decoded, the scene is cleared, and Restore must lay the same content again. Point-brush
 * strokes are compared as flattened text and trails field by field, both against records taken
 * before the clearing. A last test hands Restore a damaged payload and expects false with nothing
 * laid.
 */
using Studio.Painting;
using Studio.Platform.Core;
using Studio.Recovery;

namespace Studio.Painting.Tests;

/// <summary>A painting's recovery copy, made and laid again through the real scenes.</summary>
public class PaintRecoveryTests
{
    [Fact]
    public void A_point_brush_painting_comes_back_from_its_copy_point_for_point()
    {
        using var f = PaintingFixture.PointPaint();
        var curves = Scenes.Active.FindFirst<CurveHandler>()!;
        f.Stroke(PaintingFixture.Table(-3, 0), PaintingFixture.Table(3, 1));
        MultiPool.Instance!.currentPool = 3;
        f.Stroke(PaintingFixture.Table(-3, 2), PaintingFixture.Table(2, 2));
        var work = new PointPaintWork(curves, "PointPaint");
        var before = Flatten(curves.RecordStrokes());
        var copy = RecoveryFile.Decode(RecoveryFile.Encode(work.Capture()()));

        curves.DeleteLines();
        // The clearing gets half a second of frames before HasWork is read, so that Restore starts
        // from an empty scene.
        f.Runner.Advance(0.5f);
        Assert.False(work.HasWork);
        Assert.True(work.Restore(copy));
        Assert.Equal(before, Flatten(curves.RecordStrokes()));
    }

    [Fact]
    public void A_trail_painting_comes_back_from_its_copy_with_its_ribbons_and_caps()
    {
        using var f = PaintingFixture.TrailPaint();
        var paint = Scenes.Active.FindFirst<ThreeDPaint>()!;
        f.Stroke(PaintingFixture.Table(-3, 0), PaintingFixture.Table(3, 1), 6);
        f.Stroke(PaintingFixture.Table(-3, 2), PaintingFixture.Table(2, 2), 6);
        var work = new TrailPaintWork(paint, "TrailPaint");
        var before = paint.RecordTrails();
        var copy = RecoveryFile.Decode(RecoveryFile.Encode(work.Capture()()));

        paint.ClearAll();
        f.Runner.Step();
        Assert.True(work.Restore(copy));
        var after = paint.RecordTrails();
        Assert.Equal(before.Count, after.Count);
        // Matching by index means the order of the trails must survive as well as their content.
        for (int i = 0; i < before.Count; i++)
        {
            Assert.Equal(before[i].Points, after[i].Points);
            Assert.Equal((before[i].Kind, before[i].Colour, before[i].Width), (after[i].Kind, after[i].Colour, after[i].Width));
            Assert.Equal(before[i].Caps, after[i].Caps);
        }
    }

    [Fact]
    public void A_damaged_painting_payload_is_refused_and_lays_nothing()
    {
        using var f = PaintingFixture.PointPaint();
        var curves = Scenes.Active.FindFirst<CurveHandler>()!;
        var work = new PointPaintWork(curves, "PointPaint");
        // The copy is built directly and not through RecoveryFile, so the refusal has to come from
        // Restore itself.
        var copy = new RecoveryCopy("PointPaint", DateTime.UtcNow, -1, "", Thumbnail.Empty, [1, 0, 0, 0, 255, 255, 255, 127]);
        Assert.False(work.Restore(copy));
        Assert.Empty(curves.RecordStrokes());
    }

    /// <summary>
    /// Gives one line of text per point, with its stroke's position in front, so two strokes of
    /// three points give six entries. Points keep their order within a stroke and strokes keep
    /// theirs.
    /// </summary>
    private static List<string> Flatten(List<CurveHandler.StrokeRecord> strokes) =>
        strokes.SelectMany(s => s.Points.Select(p => $"{s.Position} {p.Brush} {p.Position} {p.Size} {p.Colour}")).ToList();
}
