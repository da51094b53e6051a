/*
 * Supplies the sample projects that the other tests serialise, and the comparisons they use
 * afterwards. Cubes and Lines build new objects on each call, so a test may hold or change one
 * without affecting another. AssertSame compares by value and expects null elements at the same
 * positions.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Storage;

namespace Studio.Storage.Tests;

/// <summary>Small projects with every shape the format allows: null elements, empty arrays, several classes.</summary>
internal static class Samples
{
    /// <summary>
    /// Has both a lone null and two in a row, because NRBF has separate records for a single null
    /// and for a run. The name adds quotes and a non-ASCII letter.
    /// </summary>
    public static ProjectData Cubes() => new("Mi castillo \"ñ\"",
    [
        new CubeData(new Vector3(1, 2, 3), new Color(0.2f, 0.4f, 0.6f, 0.5f), 2),
        null,
        new CubeData(new Vector3(-1.5f, 0, 7), Color.Red),
        null,
        null,
        new CubeData(new Vector3(0.25f, -3, 1e6f), new Color(0, 1, 0.5f), 5),
    ]);

    public static ProjectStrokeData Lines() => new("líneas",
    [
        Line(Color.Blue, 2),
        null,
        new StrokeData(new Color(0.1f, 0.2f, 0.3f), [new StrokeVertices([])], [new StrokeTriangles([])]),
        Line(new Color(1, 0.5f, 0.25f), 3),
    ]);

    /// <summary>
    /// Gives rings * 4 vertices and (rings - 1) * 24 indices: 2 rings make 8 and 24, 3 make 12 and
    /// 48, and 1 makes 4 and none. The modulo keeps each index within the vertices.
    /// </summary>
    public static StrokeData Line(Color color, int rings)
    {
        var vertices = new Vector3[rings * 4];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = new Vector3(i, i * 0.5f, -i);
        var triangles = new int[Math.Max(0, rings - 1) * 24];
        for (int i = 0; i < triangles.Length; i++) triangles[i] = i % vertices.Length;
        return new StrokeData(color, [new StrokeVertices(vertices)], [new StrokeTriangles(triangles)]);
    }

    public static void AssertSame(ProjectData expected, ProjectData? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal(expected.name, actual.name);
        // Null lists must match before lengths are compared, since a null list and an empty one
        // are different results.
        Assert.Equal(expected.cubesData is null, actual.cubesData is null);
        if (expected.cubesData is null) return;
        Assert.Equal(expected.cubesData.Length, actual.cubesData!.Length);
        for (int i = 0; i < expected.cubesData.Length; i++)
        {
            var e = expected.cubesData[i];
            var a = actual.cubesData[i];
            if (e is null) { Assert.Null(a); continue; }
            Assert.NotNull(a);
            Assert.Equal(e.position, a.position);
            Assert.Equal(e.color, a.color);
            Assert.Equal(e.curType, a.curType);
        }
    }

    public static void AssertSame(ProjectStrokeData expected, ProjectStrokeData? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal(expected.name, actual.name);
        // Unlike the cube version, this one needs a non-null stroke list on both sides.
        Assert.Equal(expected.strokeData!.Length, actual.strokeData!.Length);
        for (int i = 0; i < expected.strokeData.Length; i++)
        {
            var e = expected.strokeData[i];
            var a = actual.strokeData[i];
            if (e is null) { Assert.Null(a); continue; }
            Assert.NotNull(a);
            Assert.Equal(e.color, a.color);
            Assert.Equal(e.Vertices(), a.Vertices());
            Assert.Equal(e.strokeTriangles.triangles, a.strokeTriangles.triangles);
        }
    }
}
