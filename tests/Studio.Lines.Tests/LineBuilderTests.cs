/*
 * Checks how a drawn line becomes a tube mesh and how it is written as text. LineFixture supplies
 * the cursor, controller and canvas: Press starts a line, MoveCursor with a step extends it, and
 * Draw makes a whole stroke from its points. Each sample adds a ring of four vertices, joined to
 * the ring before it. The last tests cover the culture used for texts and lines that are loaded
 * instead of drawn.
 */
using System.Globalization;
using System.Numerics;
using Studio.Lines;
using Studio.Platform.Core;

namespace Studio.Lines.Tests;

public class LineBuilderTests
{
    private static readonly Vector3 Start = new(0, 0, 1);

    /// <summary>
    /// The comparison is strict: a move of exactly 0.15 adds nothing, while the slightest bit more
    /// adds a ring.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 1)]
    [InlineData(0.1500001f, 2)]
    public void OnlyMovingFurtherThanTheThresholdSamples(float distance, int rings)
    {
        using var f = new LineFixture();
        var line = f.Press(Start);
        Assert.Equal(1, line.RingCount);
        // The offset goes along x, where Start is 0, so the addition does not round the distance
        // under test.
        f.MoveCursor(Start + new Vector3(distance, 0, 0));
        line.CreateLineObject();
        Assert.Equal(rings, line.RingCount);
    }

    [Fact]
    public void RingsAndIndicesFollowTheLayoutAndTheRecordsMirrorTheMesh()
    {
        using var f = new LineFixture();
        var line = f.Press(Start);
        // One ring: vertices and no triangles.
        Assert.Equal(4, line.mesh!.VertexCount);
        Assert.Equal(0, line.mesh.TotalIndexCount);

        f.MoveCursor(Start + new Vector3(0, 0, 1));
        f.Runner.Step();
        Assert.Equal(8, line.mesh.VertexCount);
        // Vertices 0 to 3 are the first ring and 4 to 7 the second. Four sides of two triangles
        // make 24 indices, and the last side wraps round from vertex 7 to 4 and from 3 to 0. The
        // ends stay open.
        Assert.Equal([4, 5, 0, 5, 1, 0, 5, 6, 1, 6, 2, 1, 6, 7, 2, 7, 3, 2, 7, 4, 3, 4, 0, 3], line.mesh.Triangles);

        f.MoveCursor(Start + new Vector3(0, 0, 2));
        f.Runner.Step();
        var tris = line.mesh.Triangles;
        Assert.Equal(12, line.mesh.VertexCount);
        Assert.Equal(48, tris.Length);
        // Each further segment repeats the pattern four vertices on, so its first index is 4 + 4 =
        // 8.
        Assert.Equal(tris[..24].Select(i => i + 4), tris[24..]);

        // Three rings still leave a single record: it holds the whole line and is replaced at each
        // sample, not added to.
        var vertices = Assert.Single(line.listVertex).vertices;
        Assert.Equal(line.mesh.Vertices, vertices);
        Assert.Equal(tris, Assert.Single(line.listTriangles).triangles);
        // The records are copies: the next ring does not change them.
        f.MoveCursor(Start + new Vector3(0, 0, 3));
        f.Runner.Step();
        Assert.Equal(12, vertices.Length);
    }

    [Fact]
    public void RingsAreSquaresOfTheWidthWithTheSampleAtACorner()
    {
        using var f = new LineFixture();
        var line = f.Draw(Start, Start + new Vector3(0, 0, 1));
        var v = line.mesh!.Vertices;
        Assert.Equal(Start + new Vector3(0, 0, 1), v[4]);
        Assert.Equal(0.3f, Vector3.Distance(v[4], v[5]), 4);
        Assert.Equal(0.3f, Vector3.Distance(v[5], v[6]), 4);
        // Two sides of 0.3 with a diagonal of about 0.424 can only meet at a right angle, which
        // makes the ring a square and not just a rhombus.
        Assert.Equal(0.3f * MathF.Sqrt(2), Vector3.Distance(v[4], v[6]), 4);
    }

    [Fact]
    public void ARingFacesTheDirectionOfTravel()
    {
        using var f = new LineFixture();
        // Sideways, along the cursor's own right axis: a ring laid in the cursor's unturned pose would lie
        // along the travel; turned to face it, the ring lies across it.
        var line = f.Draw(Start, Start + new Vector3(0.1f, 0, 0), Start + new Vector3(1, 0, 0));
        var v = line.mesh!.Vertices;
        Assert.Equal(Start + new Vector3(1, 0, 0), v[4]);
        // Both edges leaving the sampled corner must be at right angles to the travel, which puts
        // the whole ring across it.
        Assert.Equal(0f, Vector3.Dot(v[5] - v[4], Vector3.UnitX), 4);
        Assert.Equal(0f, Vector3.Dot(v[7] - v[4], Vector3.UnitX), 4);
        Assert.Equal(0.3f, Vector3.Distance(v[4], v[5]), 4);
    }

    [Fact]
    public void AWidthChangeRebuildsOnlyThePreviousRingAtTheNextSample()
    {
        using var f = new LineFixture();
        var line = f.Press(Start);
        f.MoveCursor(Start + new Vector3(0, 0, 1));
        f.Runner.Step();
        // The slider moves after ring 1 was laid at 0.3. The next sample widens that ring too, so
        // the segment from 1 to 2 has one width and the change tapers over the segment from 0 to
        // 1.
        f.Canvas.widthSlider!.Value = 0.6f;
        f.MoveCursor(Start + new Vector3(0, 0, 2));
        f.Runner.Step();
        var v = line.mesh!.Vertices;
        Assert.Equal(0.3f, Vector3.Distance(v[0], v[1]), 4); // ring 0 keeps its width
        Assert.Equal(0.6f, Vector3.Distance(v[4], v[5]), 4); // ring 1 rebuilt
        Assert.Equal(0.6f, Vector3.Distance(v[8], v[9]), 4); // ring 2 new
    }

    [Fact]
    public void ReleasingAOneRingLineRemovesItAndALongerOneGoesOnTheUndoList()
    {
        using var f = new LineFixture();
        // A single point gives a single ring, which has no triangles and nothing to show.
        var dot = f.Draw(Start);
        var line = f.Draw(Start, Start + Vector3.UnitX);
        f.Runner.Step();
        Assert.True(dot.IsDestroyed);
        Assert.Equal([line.SceneObject], f.Controller.lineContainer);
        Assert.Equal("1 0 0", line.line.color);
    }

    [Fact]
    public void CoordsListTheSamplesJoinedByBars()
    {
        using var f = new LineFixture();
        var line = f.Draw(new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 0, 2));
        Assert.Equal("0 0 0|0 0 1|0 0 2", line.line.coords);
        // The colour and the coordinates are joined by a plain space, so the first three numbers
        // are the colour and the next three the first point.
        Assert.Equal("1 0 0 0 0 0|0 0 1|0 0 2", line.line.ToString());
    }

    [Fact]
    public void LineTextsUseOneCultureEverywhere()
    {
        // The culture is state of the running thread, so it is put back in the finally block for
        // whatever runs there next.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // A locale that writes decimals with a comma (the machine may carry no locale data).
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            CultureInfo.CurrentCulture = comma;
            // Alpha is not written: 0.5 is lost here, and reading the text back gives an alpha of
            // 1.
            Assert.Equal("1 0 0", Line.ColorToString(new Color(1, 0, 0, 0.5f)));
            Assert.Equal(new Color(1, 0, 0, 1), Line.StringToColor("1 0 0"));
            // Seven significant digits are kept, so 0.12345678 becomes 0.1234568.
            Assert.Equal("0.5 0.25 0.1234568", Line.ColorToString(new Color(0.5f, 0.25f, 0.12345678f)));
            Assert.Equal(new Vector3(-1.5f, 2e-6f, 3), Line.StringToVector(Line.VectorToString(new Vector3(-1.5f, 2e-6f, 3))));
            // The comma is refused although the current culture uses it, and a colour with only
            // two parts is refused as well.
            Assert.Throws<FormatException>(() => Line.StringToColor("1,5 0 0"));
            Assert.Throws<FormatException>(() => Line.StringToColor("1 0"));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void LoadedLinesNeitherSampleNorTurnTheCursor()
    {
        using var f = new LineFixture();
        var loaded = f.Controller.LoadLine(Color.Blue, [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2])!;
        // Everything a drawn line samples with is in place: only its being loaded holds it back.
        loaded.pointTransform = f.Cursor;
        loaded.lastTransformPoint = f.Controller.lastTransformPoint;
        loaded.lastPoint = Vector3.Zero;
        // Starting from no rotation makes any turn of the cursor visible in the check below.
        f.Cursor.Rotation = System.Numerics.Quaternion.Identity;
        f.MoveCursor(new Vector3(3, 3, 3));
        f.Runner.Step();
        // Called directly after the step as well, so the line must hold back on both routes even
        // though the cursor is far past the threshold.
        loaded.CreateLineObject();
        Assert.Equal(System.Numerics.Quaternion.Identity, f.Cursor.Rotation);
        Assert.Equal(3, loaded.mesh!.VertexCount);
        Assert.Single(loaded.listVertex);
        Assert.Equal(Color.Blue, loaded.lineColor);
    }
}
