/*
 * Checks the OBJ text that ObjExporter writes and ObjImporter reads. A small two-ring line mesh is
 * exported, compared line by line and parsed back, while hand-written texts cover face forms, line
 * endings, spacing, size limits and error messages. One test passes an exported file to the
 * external assimp tool through the Assimp helper, and AssimpFactAttribute skips that test where
 * the tool is missing.
 */
using System.Diagnostics;
using System.Numerics;
using Studio.Lines;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Lines.Tests;

public class ObjTests
{
    /// <summary>The mesh of a two-ring line, as the builder leaves it.</summary>
    private static Mesh TwoRingLine()
    {
        // The mesh has 8 vertices and 8 triangles, the source of the counts 8 and 24 in the tests.
        var mesh = new Mesh("line");
        mesh.SetVertices(Samples.TwoRings());
        mesh.SetTriangles(LineGeometry.FirstSegment);
        // Normals are computed here so that the export has a vn line for each vertex.
        mesh.RecalculateNormals();
        return mesh;
    }

    private static string Export(Mesh mesh) => ObjExporter.MeshToString("line0", mesh, [new Material(Color.Red, "Line")]);

    [Fact]
    public void ATwoRingLineIsWrittenInTheFixedLayout()
    {
        var lines = Export(TwoRingLine()).Split('\n');
        Assert.Equal("g line0", lines[0]);
        Assert.All(lines[1..9], l => Assert.StartsWith("v ", l));
        Assert.Equal("v 1 1 1", lines[7]);
        Assert.Equal("", lines[9]);
        Assert.All(lines[10..18], l => Assert.StartsWith("vn ", l));
        Assert.Equal(["", "", "usemtl Line", "usemap Line"], lines[18..22]);
        // OBJ numbers count from 1, so corner 5 is vertex 4 of the mesh. Position and normal share
        // a number, and the gap between the slashes is the missing texture coordinate.
        Assert.Equal("f 5//5 6//6 1//1", lines[22]);
        Assert.Equal(8, lines.Count(l => l.StartsWith("f ")));
        Assert.DoesNotContain(lines, l => l.StartsWith("vt"));
        Assert.Equal("", lines[^1]); // the text ends with "\n"
        Assert.DoesNotContain('\r', string.Join("", lines));
    }

    [Fact]
    public void TheFileReadsBackAsOneVertexPerCorner()
    {
        var mesh = ObjImporter.Parse(Export(TwoRingLine()));
        // The importer makes a new vertex for each face corner instead of sharing them: 8
        // triangles of 3 corners give 24 vertices, and the indices simply run from 0 to 23.
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(Enumerable.Range(0, 24), mesh.Triangles);
        Assert.Equal(new Vector3(0, 0, 1), mesh.Vertices[0]); // corner 5
        Assert.Equal(TwoRingLine().Normals[4], mesh.Normals[0]);
        Assert.All(mesh.UV, uv => Assert.Equal(Vector2.Zero, uv));
    }

    /// <summary>
    /// A face becomes a fan around its first corner, so five corners give 0 1 2, 0 2 3 and 0 3 4.
    /// Negative numbers count back from the latest position: with four positions, -4 is the first.
    /// The cases also show that a face may use a normal declared after it, that a lone carriage
    /// return ends a line, and that a face of two corners gives no triangle.
    /// </summary>
    [Theory]
    [InlineData("v 0 0 0\nv 1 0 0\nv 1 1 0\nv 0 1 0\nf 1 2 3 4", new[] { 0, 1, 2, 0, 2, 3 })]
    [InlineData("v 0 0 0\nv 1 0 0\nv 1 1 0\nv 0 1 0\nf -4 -3 -2 -1\n", new[] { 0, 1, 2, 0, 2, 3 })]
    [InlineData("# comment\nmtllib a.mtl\no thing\nvp 0.5\nv 0 0 0\nv 1 0 0\nv 0 1 0\nvt 0 0\nvn 0 0 1\nf 1/1/1 2/1/1 3/1/1", new[] { 0, 1, 2 })]
    [InlineData("v 0 0 0\r\nv 1 0 0\r\nv 0 1 0\rf 1//1 2//1 3//1\r\nvn 0 0 1", new[] { 0, 1, 2 })]
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\nv 9 9 9\n v 5 5 5\nf 1 2 4\nf 1 2", new[] { 0, 1, 2 })]
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\nv 1 1 0\nv 2 0 0\nf 1 2 4 3 5", new[] { 0, 1, 2, 0, 2, 3, 0, 3, 4 })]
    public void FacesBecomeFansOverNewVertices(string text, int[] triangles)
    {
        var mesh = ObjImporter.Parse(text);
        Assert.Equal(triangles, mesh.Triangles);
        // Not an equality, so vertices that no triangle uses are allowed, such as those a
        // two-corner face might leave.
        Assert.True(mesh.VertexCount >= triangles.Max() + 1);
    }

    [Fact]
    public void AQuadWithoutSlashesGetsZeroNormalsAndTheIndentedPositionIsIgnored()
    {
        var mesh = ObjImporter.Parse("v 0 0 0\nv 1 0 0\nv 1 1 0\nv 0 1 0\n v 7 7 7\nf 1 2 3 4\n");
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.Triangles);
        // Missing normals are left at zero and not worked out from the faces.
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.Zero, n));
        Assert.DoesNotContain(new Vector3(7, 7, 7), mesh.Vertices);
    }

    [Fact]
    public void TheRepeatedNumberFormOfOtherDevicesReads()
    {
        // The faces name texture coordinates 1 to 3 although the text has no vt line. That is
        // accepted when a normal is given too, and the normal is still taken from the third
        // number.
        var mesh = ObjImporter.Parse("g x\nv 0 0 0\nv 1 0 0\nv 0 1 0\n\nvn 0 0 1\nvn 0 0 1\nvn 0 0 1\n\nusemtl m\nusemap m\nf 1/1/1 2/2/2 3/3/3\n");
        Assert.Equal([0, 1, 2], mesh.Triangles);
        Assert.Equal(new Vector3(0, 0, 1), mesh.Normals[2]);
    }

    /// <summary>
    /// Each text breaks one rule, and the second value is a part of the message it must cause. In
    /// "f 1 -2 1" there is one position, so -1 would be the first and -2 falls before it. Zero is
    /// refused because numbers count from 1 forwards or from -1 backwards.
    /// </summary>
    [Theory]
    [InlineData("v 0 0 x\n", "line 1")]
    [InlineData("v 0 0\n", "needs more numbers")]
    [InlineData("v 0 0 0\nv NaN 0 0\n", "finite")]
    [InlineData("v 0 0 0\nf 1 2 3\n", "position 2")]
    [InlineData("v 0 0 0\nf 1//4 1//4 1//4\n", "normal 4")]
    [InlineData("v 0 0 0\nvt 0 0\nf 1/1 1/1 1/1\n", "texture coordinate only")]
    [InlineData("v 0 0 0\nf 1 -2 1\n", "before the first")]
    [InlineData("v 0 0 0\nf 1 0 1\n", "not a position number")]
    public void WhatCannotBeReadIsAClearError(string text, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => ObjImporter.Parse(text, "x.obj"));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("x.obj", e.Message);
    }

    [Fact]
    public void DoubleSpacesAreMadeSingleInOnePassOnEveryLineButTheFirst()
    {
        var mesh = ObjImporter.Parse("v 0 0 0\nv 1  2  3\nv 0 1 0\nf 1 2 3\n");
        Assert.Equal(new Vector3(1, 2, 3), mesh.Vertices[1]);
        // One pass: three spaces become two, which leave an empty number.
        Assert.Contains("line 2", Assert.Throws<InvalidDataException>(() => ObjImporter.Parse("v 0 0 0\nv 1   2 3\n", "x.obj")).Message);
        // The first line is read as it stands.
        Assert.Contains("line 1", Assert.Throws<InvalidDataException>(() => ObjImporter.Parse("v 1  2  3\nv 0 0 0\n", "x.obj")).Message);
    }

    [Theory]
    [InlineData(50)]
    [InlineData(120)]
    public void AFaceOfManyCornersIsOneFan(int corners)
    {
        // Corner k lies at x = k with y alternating between 0 and 1, so every corner has its own
        // position and a lost or swapped last one would show.
        string text = string.Concat(Enumerable.Range(0, corners).Select(k => $"v {k} {k % 2} 0\n"))
            + "f " + string.Join(' ', Enumerable.Range(1, corners)) + "\n";
        var mesh = ObjImporter.Parse(text);
        Assert.Equal(corners, mesh.VertexCount);
        // A fan over n corners has n - 2 triangles: 50 corners give 48 triangles and 144 indices.
        Assert.Equal(3 * (corners - 2), mesh.TotalIndexCount);
        Assert.Equal(new Vector3(corners - 1, (corners - 1) % 2, 0), mesh.Vertices[^1]);
    }

    [Fact]
    public void AnErrorSaysWhereAndWhyInSpanishToo()
    {
        var e = Assert.Throws<InvalidDataException>(() => ObjImporter.Parse("v 0 0 0\nf 1 2 3\n", "x.obj"));
        // SpanishReason turns the exception into the reason alone, without the file name that the
        // message starts with.
        Assert.Equal("una cara usa la posición 2 y el archivo tiene 1", ObjImporter.SpanishReason(e));
        e = Assert.Throws<InvalidDataException>(() => ObjImporter.Parse("v 0 0 0\nv 1 0 x\n", "x.obj"));
        Assert.Equal("línea 2: «x» no es un número finito", ObjImporter.SpanishReason(e));
    }

    [Fact]
    public void HugeFilesAreRefusedBeforeTheyAreRead()
    {
        var file = Path.Combine(Path.GetTempPath(), $"huge-{Guid.NewGuid():N}.obj");
        try
        {
            using (var s = File.Create(file)) s.SetLength(ObjImporter.MaxFileBytes + 1); // sparse: costs no disk
            // The size is refused with a different exception type from the one for unreadable
            // text, so the two cases can be told apart.
            var e = Assert.Throws<PathRefusedException>(() => ObjImporter.ImportFile(file));
            Assert.Contains("not read", e.Message);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void TooManyCornersAreRefused()
    {
        // One short face line with many corners per byte: the corner budget stops it, not the memory.
        string face = "f" + string.Concat(Enumerable.Repeat(" 1", 49)) + "\n";
        // Integer division rounds down, so one more face of 49 corners always passes MaxCorners.
        // All corners use position 1, which keeps the text to a single v line.
        var text = "v 0 0 0\n" + string.Concat(Enumerable.Repeat(face, ObjImporter.MaxCorners / 49 + 1));
        var e = Assert.Throws<InvalidDataException>(() => ObjImporter.Parse(text));
        Assert.Contains("too large", e.Message);
    }

    [AssimpFact]
    public void ExportedFilesPassAnOtherProgramsValidation()
    {
        var file = Path.Combine(Path.GetTempPath(), $"1 0 0-l{Guid.NewGuid():N}.obj");
        try
        {
            var mesh = TwoRingLine();
            ObjExporter.MeshToFile("line0", mesh, [new Material(Color.Red, "Line")], file);
            var (code, output) = Assimp.Info(file);
            Assert.True(code == 0, output);
            // The tool's report names the kinds of primitive it found, so POINT would mean that
            // something other than triangles was read.
            Assert.DoesNotContain("POINT", output);
        }
        finally { File.Delete(file); }
    }
}

/// <summary>Runs the <c>assimp</c> command line tool (apt package assimp-utils), whose validation other programs share.</summary>
internal static class Assimp
{
    /// <summary>
    /// An unset PATH counts as empty and gives false. Empty entries are dropped because combining
    /// one with the name would look in the current directory.
    /// </summary>
    public static bool Available =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "assimp")));

    public static (int Code, string Output) Info(string file)
    {
        var start = new ProcessStartInfo("assimp") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("info");
        start.ArgumentList.Add(file);
        using var p = Process.Start(start)!;
        // Both streams are read while the process runs. If they were read only after the wait, a
        // full pipe could block the tool and the wait would run out.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            // The code -1 fails the caller's check for 0, and this text becomes the failure
            // message.
            return (-1, "assimp did not finish within 30 s");
        }
        return (p.ExitCode, output.Result + errors.Result);
    }
}

/// <summary>A test that needs the assimp tool; skipped, saying so, where it is not installed.</summary>
public sealed class AssimpFactAttribute : FactAttribute
{
    public AssimpFactAttribute()
    {
        // A test runs when Skip is null, so it is set only where the tool cannot be found.
        if (!Assimp.Available) Skip = "the assimp tool is not installed (apt package assimp-utils; scripts/setup.sh installs it)";
    }
}
